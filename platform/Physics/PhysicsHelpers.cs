using System.Runtime.ExceptionServices;

namespace Warline.Platform.Physics;

/// <summary>
/// Helper threads for the pieces of a physics step. A step hands out work several times in a row with short lone
/// stretches between, so for the length of a step the helpers stay awake and spin, and take a piece within
/// microseconds of its being offered; a helper woken from sleep for each hand-out would come too late to matter.
/// Between steps they sleep. Pieces are claimed one at a time, so an uneven piece does not hold the rest; what each
/// piece works out lands in its own slots, so the step comes out the same on any number of threads.
/// </summary>
internal sealed class PhysicsHelpers
{
    /// <summary>One set for the process: the engine runs on one thread at a time, and threads are costly to start.</summary>
    public static PhysicsHelpers Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 0, 7));

    readonly int helpers;
    readonly object gate = new();
    readonly ManualResetEventSlim wake = new(false);
    bool started;
    volatile bool awake;
    bool holding;

    // The hand-out: its number, then the body and the piece count for it, then the next piece to claim.
    volatile int generation;
    Action<int>? piece;
    int pieceCount;
    long claim;   // generation in the high half, pieces claimed in the low half
    int completed;
    Exception? failure;

    PhysicsHelpers(int helpers) => this.helpers = helpers;

    /// <summary>How many pieces a hand-out is best cut into: a few per thread.</summary>
    public int Pieces => helpers == 0 ? 1 : 4 * (helpers + 1);

    /// <summary>
    /// Wakes the helpers for a step. False, and nothing shared, when there are none or another thread is stepping
    /// an engine at this moment (never in the game); then the step simply goes alone.
    /// </summary>
    public bool BeginStep()
    {
        if (helpers == 0 || !Monitor.TryEnter(gate)) return false;
        holding = true;
        if (!started)
        {
            started = true;
            for (int i = 0; i < helpers; i++)
                new Thread(Loop) { IsBackground = true, Name = "Physics helper " + (i + 1) }.Start();
        }
        awake = true;
        wake.Set();
        return true;
    }

    /// <summary>
    /// Lets the helpers sleep through a long stretch of the step that runs alone, so they do not take the processor
    /// from others; <see cref="Wake"/> them again a little before the next hand-out.
    /// </summary>
    public void Nap()
    {
        if (!holding) return;
        awake = false;
        wake.Reset();
    }

    public void Wake()
    {
        if (!holding) return;
        awake = true;
        wake.Set();
    }

    /// <summary>Lets the helpers sleep until the next step.</summary>
    public void EndStep()
    {
        if (!holding) return;
        awake = false;
        wake.Reset();
        holding = false;
        Monitor.Exit(gate);
    }

    /// <summary>How many threads take pieces: the helpers and the thread that steps.</summary>
    public int Threads => helpers + 1;

    /// <summary>Runs <paramref name="body"/> once for each piece 0 .. count - 1, on this thread and the helpers.</summary>
    public void Run(int count, Action<int> body)
    {
        if (!holding || count <= 1)
        {
            for (int p = 0; p < count; p++) body(p);
            return;
        }
        Offer(count, body);
        Finish();
    }

    bool offered;

    /// <summary>
    /// Hands the pieces to the helpers and returns at once, so this thread can get on with work of its own that
    /// touches nothing the pieces touch; <see cref="Finish"/> then takes what is left and waits for the rest. Without
    /// helpers awake for the step, the pieces are simply run here and now.
    /// </summary>
    public void Offer(int count, Action<int> body)
    {
        if (!holding || !awake)
        {
            for (int p = 0; p < count; p++) body(p);
            return;
        }
        // Odd while the hand-out is being set up, so a helper never takes one hand-out's body with another's count.
        int gen = generation + 2;
        generation = gen - 1;
        piece = body;
        pieceCount = count;
        failure = null;
        Volatile.Write(ref completed, 0);
        Volatile.Write(ref claim, (long)gen << 32);
        generation = gen;
        offered = true;
    }

    /// <summary>Works on what is left of the last offer and waits until all of its pieces are done.</summary>
    public void Finish()
    {
        if (!offered) return;
        offered = false;
        int gen = generation, count = pieceCount;
        Work(gen, piece!, count);
        var spin = new SpinWait();
        while (Volatile.Read(ref completed) < count) spin.SpinOnce(-1);
        piece = null;
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }

    void Loop()
    {
        int seen = 0;
        var spin = new SpinWait();
        while (true)
        {
            int gen = generation;
            if (gen == seen || (gen & 1) != 0)
            {
                // Spinning yields now and then, so on a busy machine the thread that steps is not kept waiting.
                if (!awake) { wake.Wait(); spin.Reset(); }
                else spin.SpinOnce(-1);
                continue;
            }
            spin.Reset();
            var body = piece;
            int count = pieceCount;
            if (generation != gen) continue;
            seen = gen;
            if (body is not null) Work(gen, body, count);
        }
    }

    void Work(int gen, Action<int> body, int count)
    {
        while (true)
        {
            long c = Volatile.Read(ref claim);
            // A hand-out that is over (or newer than what this thread read) is not this thread's to take from.
            if ((int)(c >> 32) != gen) return;
            int index = (int)(c & 0xFFFFFFFF);
            if (index >= count) return;
            if (Interlocked.CompareExchange(ref claim, c + 1, c) != c) continue;
            try { body(index); }
            catch (Exception ex) { Interlocked.CompareExchange(ref failure, ex, null); }
            Interlocked.Increment(ref completed);
        }
    }
}
