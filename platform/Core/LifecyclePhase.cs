namespace Warline.Platform.Core;

/// <summary>
/// One per-frame lifecycle callback. Each engine keeps a channel per phase: the enabled behaviours whose type
/// overrides the callback, in registration order. Only those are visited when the phase runs.
/// </summary>
internal abstract class LifecyclePhase
{
    protected LifecyclePhase(int index, string callback)
    {
        Index = index;
        Callback = callback;
    }

    /// <summary>The phase's place in the table, and its behaviours' slot in their channel.</summary>
    public int Index { get; }

    /// <summary>The method a behaviour overrides to take part; named in the log when it throws.</summary>
    public string Callback { get; }

    /// <summary>Calls the callback on every started behaviour of the channel; one that throws is logged and skipped.</summary>
    public abstract void Dispatch(BehaviourList channel);

    /// <summary>The same, adding each callback's time to its behaviour type.</summary>
    public void DispatchTimed(BehaviourList channel, FrameStages stages)
    {
        for (int i = 0, n = channel.Count; i < n; i++)
        {
            var b = channel[i];
            if (b is null || !b.startCalled) continue;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try { Call(b); } catch (Exception ex) { Engine.Report(ex, b, Callback); }
            stages.AddToType(b.GetType(), System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
    }

    protected abstract void Call(Behaviour b);
}

/// <summary>How a phase calls its callback; a struct, so that the dispatch loop calls it directly.</summary>
internal interface ILifecycleCall
{
    static abstract void Call(Behaviour b);
}

internal sealed class LifecyclePhase<TCall> : LifecyclePhase where TCall : struct, ILifecycleCall
{
    public LifecyclePhase(int index, string callback) : base(index, callback) { }

    protected override void Call(Behaviour b) => TCall.Call(b);

    public override void Dispatch(BehaviourList channel)
    {
        for (int i = 0, n = channel.Count; i < n; i++)
        {
            var b = channel[i];
            if (b is null || !b.startCalled) continue;
            try { TCall.Call(b); } catch (Exception ex) { Engine.Report(ex, b, Callback); }
        }
    }
}
