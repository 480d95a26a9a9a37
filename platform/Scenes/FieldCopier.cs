using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>
/// Copies one type's data fields (those <see cref="FieldCache"/> names, and a component's enabled switch), built
/// once per type as compiled code so that no value is boxed on the way. A copy taken back into use from a spawn
/// pool copies into the arrays and records it already owns, and has its own working state put back to what a new
/// instance holds.
/// </summary>
internal sealed class FieldCopier
{
    static readonly ConcurrentDictionary<Type, FieldCopier> cache = new();
    static readonly ConcurrentDictionary<Type, bool> plain = new();
    static readonly MethodInfo CloneValueMethod = typeof(ObjectCloner).GetMethod(nameof(ObjectCloner.CloneValue), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo CloneIntoMethod = typeof(ObjectCloner).GetMethod(nameof(ObjectCloner.CloneValueInto), BindingFlags.Static | BindingFlags.NonPublic)!;

    readonly Action<object, object, Dictionary<EngineObject, EngineObject>> copy;
    readonly Action<object, object, Dictionary<EngineObject, EngineObject>> copyInto;
    readonly Action<object, object>? resetWorking;
    readonly object? fresh;

    public static FieldCopier For(Type type) => cache.GetOrAdd(type, static t => new FieldCopier(t));

    FieldCopier(Type type)
    {
        copy = BuildDataCopy(type, reuse: false);
        copyInto = BuildDataCopy(type, reuse: true);
        if (typeof(Component).IsAssignableFrom(type))
        {
            resetWorking = BuildWorkingReset(type);
            if (resetWorking is not null) fresh = Activator.CreateInstance(type)!;
        }
    }

    /// <summary>The data of <paramref name="src"/> into the new <paramref name="dst"/>; references inside the copied tree remapped through <paramref name="map"/>.</summary>
    public void Copy(object src, object dst, Dictionary<EngineObject, EngineObject> map) => copy(src, dst, map);

    /// <summary>As <see cref="Copy"/>, into a copy made earlier from the same source: arrays and records it holds are filled again, not made anew.</summary>
    public void CopyInto(object src, object dst, Dictionary<EngineObject, EngineObject> map) => copyInto(src, dst, map);

    /// <summary>
    /// Puts the working state a component keeps beside its data (a body's velocity, an effect's live count, a
    /// layout's cached place) back to that of a new instance. Only value fields: the buffers and lists the
    /// component owns are kept, so a copy taken back into use does not grow them again.
    /// </summary>
    public void ResetWorkingState(Component dst)
    {
        if (resetWorking is not null) resetWorking(fresh!, dst);
    }

    /// <summary>A value that copies as it is: a primitive, an enum, or a struct without references anywhere inside.</summary>
    internal static bool IsPlainValue(Type t) => plain.GetOrAdd(t, static t =>
    {
        if (!t.IsValueType) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(decimal)) return true;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (f.FieldType != t && !IsPlainValue(f.FieldType)) return false;
        return true;
    });

    static Action<object, object, Dictionary<EngineObject, EngineObject>> BuildDataCopy(Type type, bool reuse)
    {
        var src = Expression.Parameter(typeof(object), "src");
        var dst = Expression.Parameter(typeof(object), "dst");
        var map = Expression.Parameter(typeof(Dictionary<EngineObject, EngineObject>), "map");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in FieldCache.For(type))
        {
            Expression value = Expression.Field(s, f);
            // Strings and plain values are the same in the copy; anything else may point into the copied tree.
            if (f.FieldType != typeof(string) && !IsPlainValue(f.FieldType))
            {
                var boxed = Expression.Convert(value, typeof(object));
                var declared = Expression.Constant(f.FieldType, typeof(Type));
                var call = reuse
                    ? Expression.Call(CloneIntoMethod, boxed, declared, map, Expression.Convert(Expression.Field(d, f), typeof(object)))
                    : Expression.Call(CloneValueMethod, boxed, declared, map);
                value = Expression.Convert(call, f.FieldType);
            }
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        // The copy is not in a scene yet (or rests in a pool, switched off), so switching it raises no lifecycle calls.
        if (FieldCache.EnabledProperty(type) is { } enabled)
            body.Add(Expression.Assign(Expression.Property(d, enabled), Expression.Property(s, enabled)));
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object, Dictionary<EngineObject, EngineObject>>>(block, src, dst, map).Compile();
    }

    static Action<object, object>? BuildWorkingReset(Type type)
    {
        var data = new HashSet<FieldInfo>(FieldCache.For(type));
        var src = Expression.Parameter(typeof(object), "fresh");
        var dst = Expression.Parameter(typeof(object), "dst");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        // The engine's own bookkeeping (lifecycle flags, channel slots) lives in the base classes and is the engine's to reset.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || data.Contains(f) || !f.FieldType.IsValueType) continue;
                body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
            }
        if (body.Count == 2) return null;
        var block = Expression.Block(new[] { s, d }, body);
        return Expression.Lambda<Action<object, object>>(block, src, dst).Compile();
    }
}
