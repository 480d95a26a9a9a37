using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.UI;

/// <summary>
/// Code-side use of an event's binding list (a button's onClick, a slider's or drop-down's onValueChanged):
/// listeners added here are kept apart from the bindings of the scene data and are not copied with the object.
/// </summary>
public static class UiEvents
{
    public static void AddListener(this List<UiBinding> bindings, Action listener) => bindings.Add(new UiBinding { listener = listener });

    public static void AddListener(this List<UiBinding> bindings, Action<float> listener) => bindings.Add(new UiBinding { listener = listener });

    public static void AddListener(this List<UiBinding> bindings, Action<int> listener) => bindings.Add(new UiBinding { listener = listener });

    public static void AddListener(this List<UiBinding> bindings, Action<string> listener) => bindings.Add(new UiBinding { listener = listener });

    public static void RemoveListener(this List<UiBinding> bindings, Delegate listener) => bindings.RemoveAll(b => b.listener is not null && b.listener.Equals(listener));

    /// <summary>Drops the listeners added by code; the scene data's bindings stay.</summary>
    public static void RemoveAllListeners(this List<UiBinding> bindings) => bindings.RemoveAll(b => b.listener is not null);

    /// <summary>Calls every binding in order; one that throws is logged and the rest still run.</summary>
    public static void Invoke(this List<UiBinding> bindings, object? value = null, string where = "interface event")
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b is null) continue;
            try { b.Invoke(value, $"{where}[{i}]"); }
            catch (Exception ex)
            {
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Log.Exception(inner, $"{where}[{i}] ({b.target?.GetType().Name}.{b.method})");
            }
        }
    }

    /// <summary>Each binding that cannot be called, as (field path, problem) for the scene loader's error.</summary>
    internal static IEnumerable<(string field, string problem)> Problems(List<UiBinding> bindings, string eventName, Type? valueType)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b is null) { yield return ($"{eventName}[{i}]", "the binding is empty"); continue; }
            var problem = b.Problem(valueType);
            if (problem is not null) yield return ($"{eventName}[{i}].{(b.target.IsAlive() ? "method" : "target")}", problem);
        }
    }

    /// <summary>Logs each binding that cannot be called, with the element's object, the event and the method.</summary>
    internal static int Check(List<UiBinding> bindings, Component owner, string eventName, Type? valueType)
    {
        int bad = 0;
        for (int i = 0; i < bindings.Count; i++)
        {
            var problem = bindings[i] is null ? "the binding is empty" : bindings[i].Problem(valueType);
            if (problem is null) continue;
            bad++;
            Log.Error($"{owner.GetType().Name} on '{owner.name}', {eventName}[{i}]: {problem}.");
        }
        return bad;
    }
}
