using System.Reflection;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.UI;

/// <summary>
/// One call an interface event makes: a method of a component named in scene data, with an optional fixed argument,
/// e.g. {"target": {"ref": "Managers", "component": "UiManager"}, "method": "OnPlay"} or with "int": 2
/// (or "float": 0.5, or "string": "text"). Without a fixed argument, a slider's or drop-down's binding passes the
/// new value to a method that takes one. Code adds listeners instead (see <see cref="UiEvents"/>).
/// </summary>
[Serializable]
public sealed class UiBinding
{
    public Component? target;
    public string method = "";
    public int? @int;
    public float? @float;
    public string? @string;

    [NonSerialized] internal Delegate? listener;

    public bool HasFixedArgument => @int is not null || @float is not null || @string is not null;

    object? FixedArgument => @int is not null ? @int : @float is not null ? @float : @string;

    /// <summary>
    /// Null when the binding can be called, or what is wrong with it, naming the object and the method.
    /// <paramref name="valueType"/> is the type of the value the event passes (float, int) or null for a plain click.
    /// </summary>
    public string? Problem(Type? valueType)
    {
        if (listener is not null) return null;
        int fixedCount = (@int is null ? 0 : 1) + (@float is null ? 0 : 1) + (@string is null ? 0 : 1);
        if (fixedCount > 1) return $"method '{method}' is given more than one argument (int, float, string: choose one)";
        if (!target.IsAlive()) return $"method '{method}' has no target";
        if (string.IsNullOrEmpty(method)) return $"the binding to {target!.GetType().Name} on '{target.name}' names no method";
        var type = target!.GetType();
        if (fixedCount == 1)
            return MethodCache.Find(type, method, 1) is { } m && Accepts(m, FixedArgument!.GetType())
                ? null
                : $"{type.Name} on '{target.name}' has no method '{method}' taking {Describe(FixedArgument!.GetType())}";
        if (MethodCache.Find(type, method, 0) is not null) return null;
        if (valueType is not null && MethodCache.Find(type, method, 1) is { } one && Accepts(one, valueType)) return null;
        return valueType is null
            ? $"{type.Name} on '{target.name}' has no method '{method}' without parameters"
            : $"{type.Name} on '{target.name}' has no method '{method}' without parameters or taking {Describe(valueType)}";
    }

    static string Describe(Type t) => t == typeof(int) ? "an int" : t == typeof(float) ? "a float" : t == typeof(string) ? "a string" : t.Name;

    static bool Accepts(MethodInfo m, Type argument)
    {
        var p = m.GetParameters()[0].ParameterType;
        if (p.IsAssignableFrom(argument)) return true;
        // An integer fits a float or an enum parameter; a float does not fit an integer one.
        if (argument == typeof(int)) return p == typeof(float) || p == typeof(double) || p == typeof(long) || p.IsEnum;
        if (argument == typeof(float)) return p == typeof(double);
        return false;
    }

    /// <summary>Calls the binding; <paramref name="value"/> is the event's value (a slider's float, a drop-down's index) or null.</summary>
    internal void Invoke(object? value, string where)
    {
        switch (listener)
        {
            case Action a: a(); return;
            case Action<float> f: f(value is null ? 0f : Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case Action<int> i: i(value is null ? 0 : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case Action<string> s: s(value?.ToString() ?? ""); return;
        }
        var problem = Problem(value?.GetType());
        if (problem is not null)
        {
            Log.Error($"{where}: {problem}.");
            return;
        }
        var t = target!;
        if (t is Behaviour b && !b.IsAlive()) return;
        if (HasFixedArgument) MethodCache.Call(t, method, FixedArgument, hasArgument: true);
        else if (MethodCache.Find(t.GetType(), method, 0) is not null) MethodCache.Call(t, method);
        else MethodCache.Call(t, method, value, hasArgument: true);
    }
}
