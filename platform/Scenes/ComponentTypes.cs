/*
 * Maps simple class names to component types, drawn from the registered assemblies and the one
 * declaring Component. Find builds the map on first use and keeps it; Register drops it when a new
 * assembly arrives, so the next Find scans again. Both take one lock.
 */
using System.Reflection;
using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>Component types by simple class name, across every loaded assembly of the game.</summary>
public static class ComponentTypes
{
    static readonly object gate = new();
    static Dictionary<string, Type>? byName;
    static readonly HashSet<Assembly> assemblies = new();

    /// <summary>Adds an assembly's components (hosts register the game's assembly before loading a scene).</summary>
    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Add(assembly)) byName = null;
        }
    }

    public static Type? Find(string name)
    {
        lock (gate)
        {
            byName ??= Build();
            return byName.TryGetValue(name, out var t) ? t : null;
        }
    }

    /// <summary>
    /// Call with the gate held, as it changes the assembly set. If it throws, byName stays null and
    /// the next Find scans again.
    /// </summary>
    static Dictionary<string, Type> Build()
    {
        assemblies.Add(typeof(Component).Assembly);
        var d = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var a in assemblies)
        {
            Type[] types;
            // Types that failed to load are null in ex.Types; the rest are still used.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                // Transform is skipped, so Find("Transform") returns null.
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t == typeof(Transform)) continue;
                if (d.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"Component type name '{t.Name}' is used by both {other.FullName} and {t.FullName}; scene data needs unique names.");
                d[t.Name] = t;
            }
        }
        return d;
    }
}
