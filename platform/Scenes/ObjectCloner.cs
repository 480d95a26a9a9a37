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
    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(source, null, map);
        copy.IsSpawnRoot = true;
        foreach (var (src, dst) in map)
            if (src is Component sc && dst is Component dc && sc is not Transform) CopyFields(sc, dc, map);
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

    static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldCache.For(src.GetType()))
            f.SetValue(dst, CloneValue(f.GetValue(src), f.FieldType, map));
        var enabled = FieldCache.EnabledProperty(src.GetType());
        if (enabled is not null) SetEnabledQuietly(dst, enabled, (bool)enabled.GetValue(src)!);
    }

    static void SetEnabledQuietly(Component c, PropertyInfo p, bool value)
    {
        // The copy is not in a scene yet, so switching it raises no lifecycle calls.
        p.SetValue(c, value);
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
            var et = type.GetElementType()!;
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
        if (type.IsValueType && !HasReferenceFields(type)) return value;
        if (type.GetCustomAttribute<SerializableAttribute>() is null && !type.IsValueType) return value;
        // A plain serialisable record: copy it field by field.
        var copy = type.IsValueType ? Activator.CreateInstance(type)! : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is { } ctor) copy = ctor.Invoke(null);
        foreach (var f in FieldCache.For(type))
            f.SetValue(copy, CloneValue(f.GetValue(value), f.FieldType, map));
        return copy;
    }

    static bool HasReferenceFields(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.FieldType.IsValueType || (f.FieldType != t && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && HasReferenceFields(f.FieldType))) return true;
        return false;
    }
}
