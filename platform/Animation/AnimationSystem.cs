using Warline.Platform.Core;

namespace Warline.Platform.Animation;

/// <summary>
/// Advances every active animator once per frame, after the frame steps, in the order they came alive. Many
/// animators are stepped in parallel on the engine's workers: each poses only its own model, so the poses come out the same as
/// one after the other, unless two animators pose the same object, and then they go one after the other.
/// </summary>
public sealed class AnimationSystem
{
    readonly Engine engine;
    readonly List<Animator> animators = new();
    readonly WorkerPool workers;
    readonly Action<int> stepPart;
    readonly Action<int> checkPart;
    int notReady;
    readonly PoseMemo[] partMemos;
    readonly PoseMemo aloneMemo = new();
    float partDt;

    /// <summary>From this many animators on, a frame's animation is shared out among threads.</summary>
    internal int parallelFrom = 256;

    internal AnimationSystem(Engine engine)
    {
        this.engine = engine;
        workers = engine.Workers;
        partMemos = new PoseMemo[workers.Parts];
        for (int p = 0; p < partMemos.Length; p++) partMemos[p] = new PoseMemo();
        checkPart = p =>
        {
            WorkerPool.Range(p, workers.Parts, animators.Count, out int from, out int to);
            for (int i = from; i < to; i++)
                if (!animators[i].BoundAndAlone) { notReady = 1; return; }
        };
        stepPart = p =>
        {
            WorkerPool.Range(p, workers.Parts, animators.Count, out int from, out int to);
            var memo = partMemos[p];
            memo.Forget();
            for (int i = from; i < to; i++) animators[i].Step(partDt, memo);
        };
    }

    /// <summary>Animators stepped each frame (active and enabled).</summary>
    public int Count => animators.Count;

    internal void Add(Animator a)
    {
        if (a.registered) return;
        a.registered = true;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (!a.registered) return;
        a.registered = false;
        animators.Remove(a);
    }

    /// <summary>Whether the last frame's animators were stepped in parallel.</summary>
    internal bool LastStepParallel { get; private set; }

    internal void Step(float dt)
    {
        if (animators.Count < parallelFrom)
        {
            LastStepParallel = false;
            StepAlone(dt);
            return;
        }
        // Two jobs back to back, the check and the step: the workers wait for the second instead of parking between.
        bool wasBackToBack = workers.BackToBack;
        workers.BackToBack = true;
        try
        {
            LastStepParallel = ReadyToShare();
            if (!LastStepParallel)
            {
                StepAlone(dt);
                return;
            }
            partDt = dt;
            Transform.BeginSharedChanges();
            try { workers.For(workers.Parts, stepPart); }
            finally { Transform.EndSharedChanges(); }
        }
        finally { workers.BackToBack = wasBackToBack; }
    }

    void StepAlone(float dt)
    {
        aloneMemo.Forget();
        for (int i = 0; i < animators.Count; i++) animators[i].Step(dt, aloneMemo);
    }

    /// <summary>Binds every animator here, on this thread, and tells whether any two pose the same object.</summary>
    bool ReadyToShare()
    {
        // Nearly always every animator is bound already and poses its own objects alone: that much is found out
        // in parallel, only reading. Otherwise the binding is done here, one after the other, as it must be.
        if (workers.Parts > 1)
        {
            notReady = 0;
            workers.For(workers.Parts, checkPart);
            if (notReady == 0) return true;
        }
        bool ready = true;
        for (int i = 0; i < animators.Count; i++) ready &= animators[i].ReadyToShare();
        return ready;
    }

    internal void Clear()
    {
        foreach (var a in animators) a.registered = false;
        animators.Clear();
    }
}
