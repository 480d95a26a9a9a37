using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Warline.Platform.Core;

/// <summary>Methods called by name (delayed calls, routines by name, UI bindings), looked up once per type and name.</summary>
public static class MethodCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly ConcurrentDictionary<(Type, string), Action<object>?> actions = new();
    static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> methods = new();

    /// <summary>A compiled call of a parameterless method, or null if the type has none of that name.</summary>
    public static Action<object>? Parameterless(Type type, string name) => actions.GetOrAdd((type, name), static key =>
    {
        var mi = FindMethod(key.Item1, key.Item2, 0);
        if (mi is null) return null;
        var p = Expression.Parameter(typeof(object), "target");
        var call = Expression.Call(Expression.Convert(p, key.Item1), mi);
        return Expression.Lambda<Action<object>>(call, p).Compile();
    });

    public static MethodInfo? Find(Type type, string name, int parameterCount) =>
        methods.GetOrAdd((type, name, parameterCount), static key => FindMethod(key.Item1, key.Item2, key.Item3));

    static MethodInfo? FindMethod(Type type, string name, int parameterCount)
    {
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetParameters().Length == parameterCount) return m;
        return null;
    }

    /// <summary>Calls a method by name with zero or one argument; returns false when it does not exist.</summary>
    public static bool Call(object target, string name, object? argument = null, bool hasArgument = false)
    {
        if (!hasArgument)
        {
            var a = Parameterless(target.GetType(), name);
            if (a is null) return false;
            a(target);
            return true;
        }
        var mi = Find(target.GetType(), name, 1);
        if (mi is null) return false;
        var pt = mi.GetParameters()[0].ParameterType;
        mi.Invoke(target, new[] { ConvertArgument(argument, pt) });
        return true;
    }

    static object? ConvertArgument(object? arg, Type pt)
    {
        if (arg is null || pt.IsInstanceOfType(arg)) return arg;
        if (pt.IsEnum) return arg is string s ? Enum.Parse(pt, s) : Enum.ToObject(pt, Convert.ToInt32(arg, System.Globalization.CultureInfo.InvariantCulture));
        return Convert.ChangeType(arg, pt, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Invokes a routine method (returning an enumerator) by name, with an optional argument.</summary>
    internal static IEnumerator? InvokeRoutine(object target, string name, object? argument)
    {
        var mi = argument is null ? Find(target.GetType(), name, 0) ?? Find(target.GetType(), name, 1) : Find(target.GetType(), name, 1);
        if (mi is null || !typeof(IEnumerator).IsAssignableFrom(mi.ReturnType))
        {
            Diagnostics.Log.Error($"{target.GetType().Name} has no routine named '{name}'.");
            return null;
        }
        var args = mi.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { ConvertArgument(argument, mi.GetParameters()[0].ParameterType) };
        return (IEnumerator?)mi.Invoke(target, args);
    }
}
