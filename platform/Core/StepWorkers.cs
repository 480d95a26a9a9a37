using System.Runtime.ExceptionServices;

namespace Warline.Platform.Core;

/// <summary>
/// Helper threads that share out the parts of a frame made of many independent pieces (the shapes of many
/// colliders, the pairs in many rows of the physics grid, the overlap tests of many trigger pairs, the poses of many
/// animators). Each piece writes only what is its own, and whatever is gathered from the pieces is read back in
/// index order afterwards, so what comes out is the same to the bit however many threads there are and however
/// they are scheduled. Nothing is allocated per run.
/// </summary>
internal sealed class StepWorkers
{
    /// <summary>One set for the process: the engine runs on one thread at a time, and helpers are costly to start.</summary>
    public static StepWorkers Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 7));

    readonly int helpers;
    readonly SemaphoreSlim go = new(0);
    readonly CountdownEvent finished = new(1);
    readonly object gate = new();
    bool started;
    Action<int>? piece;
    int pieceCount;
    int nextPiece;
    Exception? failure;

    StepWorkers(int helpers) => this.helpers = helpers;

    /// <summary>How many pieces a run is best cut into: a few per thread, so an uneven piece does not hold the rest.</summary>
    public int Pieces => helpers == 0 ? 1 : 4 * (helpers + 1);

    /// <summary>Runs <paramref name="body"/> once for each piece 0 .. count - 1, on this thread and the helpers.</summary>
    public void Run(int count, Action<int> body)
    {
        // Another engine stepping on another thread at this moment (never in the game) simply goes alone.
        if (helpers == 0 || count <= 1 || !Monitor.TryEnter(gate))
        {
            for (int p = 0; p < count; p++) body(p);
            return;
        }
        try
        {
            Start();
            piece = body;
            pieceCount = count;
            nextPiece = -1;
            failure = null;
            finished.Reset(helpers);
            go.Release(helpers);
            Work();
            finished.Wait();
            piece = null;
            if (failure is not null) ExceptionDispatchInfo.Throw(failure);
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    void Start()
    {
        if (started) return;
        started = true;
        for (int i = 0; i < helpers; i++)
            new Thread(Loop) { IsBackground = true, Name = "Engine step helper " + (i + 1) }.Start();
    }

    void Loop()
    {
        while (true)
        {
            go.Wait();
            Work();
            finished.Signal();
        }
    }

    void Work()
    {
        while (true)
        {
            int p = Interlocked.Increment(ref nextPiece);
            if (p >= pieceCount) return;
            try { piece!(p); }
            catch (Exception ex) { Interlocked.CompareExchange(ref failure, ex, null); }
        }
    }
}
