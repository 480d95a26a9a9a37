using System.Collections;
using System.Reflection;
using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>
/// Copies an object tree (a template or a live object). References that point inside the tree are remapped to the
/// copy; references outside it, and shared assets, are kept.
/// </summary>
public static class ObjectCloner
{
    // Copies are made one at a time on the engine's thread; the map of one copy is kept for the next.
    [ThreadStatic] static Dictionary<EngineObject, EngineObject>? scratchMap;

    public static GameObject Clone(GameObject source)
    {
        var map = scratchMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        scratchMap = null;
        try { return Clone(source, map); }
        finally
        {
            map.Clear();
            scratchMap = map;
        }
    }

    /// <summary>Copies <paramref name="source"/>, leaving in <paramref name="map"/> each object of the source tree with its copy.</summary>
    internal static GameObject Clone(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = CopyStructure(source, null, map);
        copy.IsSpawnRoot = true;
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform) FieldCopier.For(sc.GetType()).Copy(sc, dc, map);
        return copy;
    }

    static GameObject CopyStructure(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.name, detached: true);
        dst.tag = src.tag;
        dst.layer = src.layer;
        // Models nested in the source (the units of a level) stay models of their own in the copy.
        dst.IsSpawnRoot = src.IsSpawnRoot;
        dst.SetActiveSilently(src.activeSelf);
        map[src] = dst;
        map[src.transform] = dst.transform;
        var t = dst.transform;
        if (parent is not null) t.SetParentRaw(parent);
        t.localPosition = src.transform.localPosition;
        t.localRotation = src.transform.localRotation;
        t.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            dst.AttachComponent(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children)
            CopyStructure(child.gameObject, t, map);
        return dst;
    }

    internal static object? CloneValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case IAsset: return value;
            case Delegate: return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return value;
        if (value is Array arr)
        {
            // Nothing can be written into an empty array, so every copy may share it.
            if (arr.Length == 0) return value;
            var et = type.GetElementType()!;
            if (FieldCopier.IsPlainValue(et)) return arr.Clone();
            var na = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CloneValue(arr.GetValue(i), et, map), i);
            return na;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var nl = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) nl.Add(CloneValue(item, et, map));
            return nl;
        }
        if (FieldCopier.IsPlainValue(type)) return value;
        if (!IsSerializable(type) && !type.IsValueType) return value;
        // A plain serialisable record: copy it field by field.
        var copy = type.IsValueType ? Activator.CreateInstance(type)! : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is { } ctor) copy = ctor.Invoke(null);
        FieldCopier.For(type).Copy(value, copy, map);
        return copy;
    }

    /// <summary>
    /// As <see cref="CloneValue"/>, for a copy made earlier from the same source and taken back into use:
    /// <paramref name="existing"/> is what that copy holds, and an array of the same length, a list or a record of
    /// the same type that it owns is filled again instead of being made anew.
    /// </summary>
    internal static object? CloneValueInto(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, object? existing)
    {
        if (value is null || existing is null || ReferenceEquals(value, existing) || existing.GetType() != value.GetType()
            || value is string || value is EngineObject || value is IAsset || value is Delegate)
            return CloneValue(value, declared, map);
        var type = value.GetType();
        if (value is Array arr)
        {
            var into = (Array)existing;
            if (into.Length != arr.Length) return CloneValue(value, declared, map);
            var et = type.GetElementType()!;
            if (FieldCopier.IsPlainValue(et)) Array.Copy(arr, into, arr.Length);
            else for (int i = 0; i < arr.Length; i++) into.SetValue(CloneValueInto(arr.GetValue(i), et, map, into.GetValue(i)), i);
            return into;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var into = (IList)existing;
            into.Clear();
            foreach (var item in list) into.Add(CloneValue(item, et, map));
            return into;
        }
        if (!type.IsValueType && IsSerializable(type))
        {
            FieldCopier.For(type).CopyInto(value, existing, map);
            return existing;
        }
        return CloneValue(value, declared, map);
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> serializable = new();

    // Read once per type: reading an attribute makes objects.
    static bool IsSerializable(Type t) => serializable.GetOrAdd(t, static t => t.GetCustomAttribute<SerializableAttribute>() is not null);
}
