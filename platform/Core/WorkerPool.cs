using System.Runtime.ExceptionServices;

namespace Warline.Platform.Core;

/// <summary>
/// The engine's worker threads, shared by everything that splits a frame's work into parts: the physics step, the
/// animators, the health bars, the renderer's scan.
///
/// <para>A parallel-for hands out the parts 0 .. count - 1 of a job; the calling thread works on them too, and the
/// call returns once every part is done. How a job is cut is up to the caller and depends only on the job (see
/// <see cref="Range"/>), never on which thread takes which part: when each part writes only what is its own and
/// whatever the parts gathered is read back in part order, the outcome is the same to the bit on any number of
/// threads. An exception in a part is thrown to the caller once every part has finished.</para>
///
/// <para>Between jobs the workers are parked on an event (inside a string of jobs handed out back to back, after
/// lingering for a moment in case the next follows at once, see <see cref="LingerTicks"/>): an idle game, or a
/// machine busy with other work, loses no processor time to them. A waking worker takes parts as soon as it runs, so a job that is over before it wakes simply costs it a
/// look.</para>
/// </summary>
public sealed class WorkerPool : IDisposable
{
    /// <summary>
    /// One pool for the process: the engine runs on one thread at a time, and threads are costly to start. Seven
    /// workers at most: beyond eight threads the frame's jobs are too short to gain from more (see the battle bench).
    /// The environment variable WARLINE_WORKERS sets another number (0 runs everything on the engine's thread).
    /// </summary>
    public static WorkerPool Shared { get; } = new(WorkersWanted(Environment.GetEnvironmentVariable("WARLINE_WORKERS")));

    /// <summary>The number of workers asked for by <paramref name="setting"/>, or the default for this machine.</summary>
    internal static int WorkersWanted(string? setting)
    {
        if (int.TryParse(setting, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return Math.Min(n, 63);
        return Math.Clamp(Environment.ProcessorCount - 1, 0, 7);
    }

    readonly int workers;
    readonly ManualResetEventSlim[] wake;
    readonly ManualResetEventSlim done = new(false);
    int busy;   // 1 while a job is out; a second caller (another engine's thread, or a part itself) goes alone
    bool started;
    volatile bool stopping;

    // The job: its number in the high half of the claim, the next part to claim in the low half, so a worker that
    // read one job's body can never claim a part of the next.
    int job;
    Action<int>? body;
    int partCount;
    long claim;
    int finished;
    Exception? failure;
    bool open;

    public WorkerPool(int workers)
    {
        this.workers = Math.Max(0, workers);
        wake = new ManualResetEventSlim[this.workers];
        for (int i = 0; i < wake.Length; i++) wake[i] = new ManualResetEventSlim(false, spinCount: 1);
    }

    /// <summary>How many threads take parts of a job: the workers and the calling thread.</summary>
    public int Threads => workers + 1;

    /// <summary>How many parts a job is best cut into: a few per thread, so an uneven part does not hold the rest.</summary>
    public int Parts => workers == 0 ? 1 : 4 * Threads;

    /// <summary>The items of part <paramref name="part"/> when <paramref name="total"/> items are cut into <paramref name="parts"/> even parts.</summary>
    public static void Range(int part, int parts, int total, out int from, out int to)
    {
        from = (int)((long)total * part / parts);
        to = (int)((long)total * (part + 1) / parts);
    }

    /// <summary>Runs <paramref name="part"/> once for each of 0 .. <paramref name="count"/> - 1 and returns when all are done.</summary>
    public void For(int count, Action<int> part)
    {
        if (!BeginFor(count, part))
        {
            for (int p = 0; p < count; p++) part(p);
            return;
        }
        EndFor();
    }

    /// <summary>
    /// Hands the parts to the workers and returns at once, so the calling thread can do work of its own that touches
    /// nothing the parts touch; <see cref="EndFor"/> then works on what is left and waits for the rest. False, and
    /// nothing handed out, when the job is not worth sharing or the pool is taken; the caller then runs the parts.
    /// </summary>
    public bool BeginFor(int count, Action<int> part)
    {
        if (workers == 0 || count <= 1 || Interlocked.CompareExchange(ref busy, 1, 0) != 0) return false;
        Start();
        int next = job + 1;
        // The claim moves to the new job, with nothing to claim, before the job's body is written: a worker still
        // holding the last job's number can then claim nothing, whichever body it read.
        Interlocked.Exchange(ref claim, ((long)next << 32) | int.MaxValue);
        body = part;
        partCount = count;
        failure = null;
        Volatile.Write(ref finished, 0);
        done.Reset();
        Volatile.Write(ref claim, (long)next << 32);
        Volatile.Write(ref job, next);
        open = true;
        for (int i = 0, wanted = Math.Min(workers, count - 1); i < wanted; i++) wake[i].Set();
        return true;
    }

    /// <summary>Finishes the job handed out by <see cref="BeginFor"/>: takes parts until none is left, then waits for the workers.</summary>
    public void EndFor()
    {
        if (!open) return;
        open = false;
        try
        {
            Work(job, body!, partCount);
            // The event may still carry the signal of the last job, given by its last part after that job's caller
            // had already seen every part finished: it is taken as done only once the count says so.
            while (Volatile.Read(ref finished) < partCount)
            {
                done.Wait();
                if (Volatile.Read(ref finished) < partCount) done.Reset();
            }
            if (failure is { } f) ExceptionDispatchInfo.Throw(f);
        }
        finally
        {
            body = null;
            Volatile.Write(ref busy, 0);
        }
    }

    /// <summary>Lets the workers end once they are parked; the shared pool lives as long as the process.</summary>
    public void Dispose()
    {
        stopping = true;
        foreach (var signal in wake) signal.Set();
    }

    void Start()
    {
        if (started) return;
        started = true;
        for (int i = 0; i < workers; i++)
        {
            var signal = wake[i];
            new Thread(() => Loop(signal)) { IsBackground = true, Name = "Engine worker " + (i + 1) }.Start();
        }
    }

    /// <summary>
    /// How long a worker keeps looking for the next job before it parks, while <see cref="BackToBack"/> is set. A
    /// physics step hands out a string of jobs with short stretches on one thread between them; a worker that parks
    /// in those gaps wakes too late for the next job. The linger is kept as short as those gaps (the
    /// `physics-stages` figures show the stretches), and it yields the processor while it looks. Outside such a
    /// string a worker parks at once, so lone jobs (animators, health bars, the scan) leave nothing spinning.
    /// </summary>
    static readonly long LingerTicks = System.Diagnostics.Stopwatch.Frequency / 20_000;

    void Loop(ManualResetEventSlim signal)
    {
        int seen = 0;
        while (true)
        {
            if (!NextJobSoon(seen)) signal.Wait();
            // Cleared before the job is read: a job handed out after this point sets the event again.
            signal.Reset();
            if (stopping) return;
            int current = Volatile.Read(ref job);
            var part = body;
            int count = partCount;
            seen = current;
            if (part is not null) Work(current, part, count);
        }
    }

    volatile bool backToBack;

    /// <summary>
    /// Set by a caller about to hand out jobs back to back (the physics step), cleared when it is done: meanwhile a
    /// worker that finishes a job lingers for the next (see <see cref="LingerTicks"/>) instead of parking at once.
    /// </summary>
    public bool BackToBack
    {
        get => backToBack;
        set => backToBack = value;
    }

    /// <summary>Whether a job after <paramref name="seen"/> comes within the linger, looking now and then.</summary>
    bool NextJobSoon(int seen)
    {
        if (!backToBack) return Volatile.Read(ref job) != seen || stopping;
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + LingerTicks;
        for (int round = 0; ; round++)
        {
            if (Volatile.Read(ref job) != seen || stopping) return true;
            if (System.Diagnostics.Stopwatch.GetTimestamp() > until) return false;
            if ((round & 7) == 7) Thread.Yield();
            else Thread.SpinWait(30);
        }
    }

    void Work(int current, Action<int> part, int count)
    {
        while (true)
        {
            long c = Volatile.Read(ref claim);
            if ((int)(c >> 32) != current) return;
            int index = (int)(c & 0xFFFFFFFF);
            if (index >= count) return;
            if (Interlocked.CompareExchange(ref claim, c + 1, c) != c) continue;
            try { part(index); }
            catch (Exception ex) { Interlocked.CompareExchange(ref failure, ex, null); }
            if (Interlocked.Increment(ref finished) == count) done.Set();
        }
    }
}
