using Warline.Platform.Core;

namespace Warline.Platform.Animation;

/// <summary>
/// Advances every active animator once per frame, after the frame steps, in the order they came alive. Many
/// animators are shared out among helper threads: each poses only its own model, so the poses come out the same as
/// one after the other, unless two animators pose the same object, and then they go one after the other.
/// </summary>
public sealed class AnimationSystem
{
    readonly Engine engine;
    readonly List<Animator> animators = new();
    readonly StepWorkers workers = StepWorkers.Shared;
    readonly Action<int> stepPiece;
    readonly Action<int> checkPiece;
    int notReady;
    readonly PoseMemo[] pieceMemos;
    readonly PoseMemo aloneMemo = new();
    float pieceDt;

    /// <summary>From this many animators on, a frame's animation is shared out among threads.</summary>
    internal int parallelFrom = 256;

    internal AnimationSystem(Engine engine)
    {
        this.engine = engine;
        pieceMemos = new PoseMemo[workers.Pieces];
        for (int p = 0; p < pieceMemos.Length; p++) pieceMemos[p] = new PoseMemo();
        checkPiece = p =>
        {
            int pieces = workers.Pieces, n = animators.Count;
            for (int i = (int)((long)n * p / pieces), end = (int)((long)n * (p + 1) / pieces); i < end; i++)
                if (!animators[i].BoundAndAlone) { notReady = 1; return; }
        };
        stepPiece = p =>
        {
            int pieces = workers.Pieces, n = animators.Count;
            var memo = pieceMemos[p];
            memo.Forget();
            for (int i = (int)((long)n * p / pieces), end = (int)((long)n * (p + 1) / pieces); i < end; i++) animators[i].Step(pieceDt, memo);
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

    /// <summary>Whether the last frame's animators were stepped side by side.</summary>
    internal bool LastStepShared { get; private set; }

    internal void Step(float dt)
    {
        LastStepShared = animators.Count >= parallelFrom && ReadyToShare();
        if (!LastStepShared)
        {
            aloneMemo.Forget();
            for (int i = 0; i < animators.Count; i++) animators[i].Step(dt, aloneMemo);
            return;
        }
        pieceDt = dt;
        Transform.BeginSharedChanges();
        try { workers.Run(workers.Pieces, stepPiece); }
        finally { Transform.EndSharedChanges(); }
    }

    /// <summary>Binds every animator here, on this thread, and tells whether any two pose the same object.</summary>
    bool ReadyToShare()
    {
        // Nearly always every animator is bound already and poses its own objects alone: that much is found out
        // side by side, only reading. Otherwise the binding is done here, one after the other, as it must be.
        if (workers.Pieces > 1)
        {
            notReady = 0;
            workers.Run(workers.Pieces, checkPiece);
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
