/*
 * Holds pending calls in one list, each due at an instant of the engine's clock. Schedule adds an
 * entry, Cancel only marks entries, and Run makes the due calls and then removes the marked ones.
 * A called method may therefore schedule or cancel while Run is still walking.
 */
namespace Warline.Platform.Core;

/// <summary>Delayed and repeating calls of a behaviour's method by name, in scaled game time.</summary>
public sealed class InvokeScheduler
{
    sealed class Entry
    {
        public required Behaviour owner;
        public required string method;
        public required Action<object> call;
        public double dueAt;
        public float repeat;
        public bool cancelled;
    }

    readonly Engine engine;
    readonly List<Entry> entries = new();
    readonly List<Entry> snapshot = new();

    internal InvokeScheduler(Engine engine) => this.engine = engine;

    internal void Schedule(Behaviour owner, string method, float delay, float repeat)
    {
        // The name is resolved here, so a missing method is logged when scheduled and Run needs no
        // lookup.
        var call = MethodCache.Parameterless(owner.GetType(), method);
        if (call is null)
        {
            Diagnostics.Log.Error($"{owner.GetType().Name} on '{owner.name}' has no method '{method}' to call.");
            return;
        }
        entries.Add(new Entry { owner = owner, method = method, call = call, dueAt = engine.Clock.TimeDouble + Math.Max(0f, delay), repeat = repeat });
    }

    internal void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in entries)
            if (e.owner == owner && (method is null || e.method == method)) e.cancelled = true;
    }

    internal bool IsScheduled(Behaviour owner, string method)
    {
        foreach (var e in entries)
            if (!e.cancelled && e.owner == owner && e.method == method) return true;
        return false;
    }

    internal void CancelAllOn(Behaviour owner) => Cancel(owner, null);

    internal void Clear() => entries.Clear();

    internal void Run()
    {
        if (entries.Count == 0) return;
        double now = engine.Clock.TimeDouble;
        // Walking a copy lets callbacks add to entries; what they add waits for the next Run, even
        // with zero delay.
        snapshot.Clear();
        snapshot.AddRange(entries);
        foreach (var e in snapshot)
        {
            if (e.cancelled || !Clock.Reached(now, e.dueAt)) continue;
            if (e.owner.IsDestroyed) { e.cancelled = true; continue; }
            // Settled before the call, so a one-shot that throws is not retried. A repeat counts
            // from its due time, not from now: due at 1.0 with repeat 0.5 and run at 1.2, it is
            // next due at 1.5.
            if (e.repeat > 0f) e.dueAt += e.repeat; else e.cancelled = true;
            try { e.call(e.owner); }
            catch (Exception ex) { Diagnostics.Log.Exception(ex, $"{e.owner.GetType().Name}.{e.method} on '{e.owner.name}'"); }
        }
        entries.RemoveAll(static e => e.cancelled);
    }
}
