/*
 * Answers by reflection which fields and which "enabled" switch of a type scene data may touch,
 * and keeps each answer per type, so a type is examined only on early requests. Find builds its
 * name table from the array that For returns, so both follow the same rules on which fields count.
 * The arrays handed out are the cached ones, so callers must only read them.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>The fields scene data may fill and copies keep, found once per type: public instance fields and those marked [SerializeField], base class first.</summary>
public static class FieldCache
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> byName = new();
    static readonly ConcurrentDictionary<Type, PropertyInfo?> enabledProps = new();

    public static FieldInfo[] For(Type type) => cache.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // The walk stops at the engine's base classes, whose own fields are therefore left out;
        // for Component itself the result is empty.
        for (var x = t; x is not null && x != typeof(object) && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(EngineObject); x = x.BaseType)
            chain.Insert(0, x);
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields through a derived type, so each
        // level is asked for its own.
        foreach (var x in chain)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.GetCustomAttribute<NonSerializedAttribute>() is not null) continue;
                if (f.Name.Contains('<')) continue;  // compiler-generated backing fields
                if (f.IsPublic || f.GetCustomAttribute<SerializeFieldAttribute>() is not null) list.Add(f);
            }
        return list.ToArray();
    });

    public static FieldInfo? Find(Type type, string name)
    {
        var map = byName.GetOrAdd(type, static t =>
        {
            var d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // A name given in the attribute replaces the field's own name. Where two fields share
            // a key, the later and so more derived one wins.
            foreach (var f in For(t)) d[f.GetCustomAttribute<SerializeFieldAttribute>()?.Name ?? f.Name] = f;
            return d;
        });
        return map.TryGetValue(name, out var fi) ? fi : null;
    }

    /// <summary>A settable bool property named "enabled" (behaviours, colliders), if the type has one.</summary>
    public static PropertyInfo? EnabledProperty(Type type) => enabledProps.GetOrAdd(type, static t =>
    {
        var p = t.GetProperty("enabled", BindingFlags.Instance | BindingFlags.Public);
        return p is not null && p.PropertyType == typeof(bool) && p.CanWrite ? p : null;
    });
}
