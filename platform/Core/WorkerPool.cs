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
/// <para>Between jobs each worker is parked on an event of its own: an idle game, or a machine busy with other
/// work, loses no processor time to them. Before it parks a worker looks for the next job for a bounded number of
/// spins (<see cref="BriefSpins"/> after a lone job, <see cref="LingerSpins"/> inside a string of jobs handed out
/// back to back), since a parked thread is slow to wake. A job wakes only as many workers as it has parts beyond the
/// caller's own, and a woken worker takes parts as soon as it runs, so a job that is over before it wakes costs it
/// a look.</para>
///
/// <para>Waking a parked thread is a call into the system that can cost the waker as much as a short job, and
/// most when the processor it wakes is idle. So the wakes are shared: every worker that finds a job wakes the two
/// after it in a tree (worker i wakes 2i + 1 and 2i + 2) while the caller wakes them in order, and the caller stops
/// once no part is left to take. Each parked worker is woken once: the waker that moves it from parked to woken
/// gives the wake, and the worker takes it.</para>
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

    /// <summary>
    /// Spins a worker spends looking for the next job after a lone one (animators, health bars, the scan) before it
    /// parks: enough to catch a job handed out right behind the last, too few to matter to anyone else.
    /// </summary>
    internal const int BriefSpins = 16;

    /// <summary>
    /// Spins a worker spends looking for the next job while <see cref="BackToBack"/> is set. A physics step hands
    /// out a string of jobs with short stretches on one thread between them; a worker parked in such a gap wakes
    /// too late for the next job. The bound covers the short stretches the `physics-stages` bench figures show and
    /// parks a worker through the long ones; every few spins it yields the processor, so on a busy machine the
    /// thread it waits for is not kept from running.
    /// </summary>
    internal const int LingerSpins = 512;

    /// <summary>
    /// Spins the calling thread spends waiting for the parts still running on workers before it blocks. Those parts
    /// are already under way and a blocked caller wakes late, so it waits longer than a worker lingers.
    /// </summary>
    internal const int FinishSpins = 1_024;

    readonly int workers;
    readonly AutoResetEvent[] wake;
    readonly ManualResetEventSlim done = new(false, spinCount: 1);
    int busy;   // 1 while a job is out; a second caller (another engine's thread, or a part itself) goes alone
    bool started;
    volatile bool stopping;
    volatile bool backToBack;
    volatile bool callerBlocked;
    int parked;
    // By worker, a cache line apart: Awake, Parked while it is parked or about to park on its event, Woken once a
    // waker has taken it from Parked and owes (or gave) its event one wake.
    readonly int[] asleep;
    const int Pad = 16;
    const int Awake = 0, Parked = 1, Woken = 2;

    // The job: its number in the high half of the claim, the next part to claim in the low half, so a worker that
    // read one job's body can never claim a part of the next.
    int job;
    Action<int>? body;
    int partCount;
    int wanted;   // workers the job has parts for: 0 .. wanted - 1 are woken for it
    long claim;
    int finished;
    Exception? failure;
    bool open;

    public WorkerPool(int workers)
    {
        this.workers = Math.Max(0, workers);
        wake = new AutoResetEvent[this.workers];
        asleep = new int[this.workers * Pad];
        for (int i = 0; i < wake.Length; i++) wake[i] = new AutoResetEvent(false);
    }

    /// <summary>How many workers are parked on their events at this moment (for the tests).</summary>
    internal int ParkedWorkers => Volatile.Read(ref parked);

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

    /// <summary>
    /// Set by a caller about to hand out jobs back to back (the physics step), cleared when it is done: meanwhile a
    /// worker that finishes a job lingers for the next (see <see cref="LingerSpins"/>) instead of parking soon.
    /// </summary>
    public bool BackToBack
    {
        get => backToBack;
        set => backToBack = value;
    }

    /// <summary>
    /// Wakes every parked worker ahead of a string of jobs whose first comes after a short stretch of the caller's
    /// own (the physics step): the first job then meets them awake. Woken with no job out, they linger for it as
    /// after a job while <see cref="BackToBack"/> is set.
    /// </summary>
    public void WakeAll()
    {
        if (!started) return;
        Interlocked.MemoryBarrier();
        for (int i = 0; i < workers; i++) WakeWorker(i);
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
        wanted = Math.Min(workers, count - 1);
        failure = null;
        callerBlocked = false;
        Volatile.Write(ref finished, 0);
        done.Reset();
        Volatile.Write(ref claim, (long)next << 32);
        Volatile.Write(ref job, next);
        open = true;
        // The caller takes parts too, so a job of n parts needs at most n - 1 workers: always the same ones, whose
        // caches still hold what the last job left. Only a parked worker is woken: one still looking for work sees
        // the job number by itself, and wakes those after it that are parked (see Loop). The caller stops waking
        // once every part is taken.
        Interlocked.MemoryBarrier();
        for (int i = 0; i < wanted; i++)
        {
            if ((int)(Volatile.Read(ref claim) & 0xFFFFFFFF) >= count) break;
            WakeWorker(i);
        }
        return true;
    }

    /// <summary>Finishes the job handed out by <see cref="BeginFor"/>: takes parts until none is left, then waits for the workers.</summary>
    public void EndFor()
    {
        if (!open) return;
        open = false;
        try
        {
            int count = partCount;
            Work(job, body!, count);
            if (Volatile.Read(ref finished) < count) AwaitParts(count);
            if (failure is { } f) ExceptionDispatchInfo.Throw(f);
        }
        finally
        {
            body = null;
            Volatile.Write(ref busy, 0);
        }
    }

    /// <summary>Waits for the parts still running on workers: a bounded spin, then the event the last part sets.</summary>
    void AwaitParts(int count)
    {
        for (int spin = 0; spin < FinishSpins; spin++)
        {
            if (Volatile.Read(ref finished) >= count) return;
            Pause(spin);
        }
        // Said before the count is read again: the part that finishes last then sets the event (see Work).
        callerBlocked = true;
        Interlocked.MemoryBarrier();
        while (Volatile.Read(ref finished) < count)
        {
            done.Wait();
            // A signal left over from the last job may wake us early: it counts only once every part is done.
            if (Volatile.Read(ref finished) < count) done.Reset();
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
            int index = i;
            new Thread(() => Loop(index)) { IsBackground = true, Name = "Engine worker " + (i + 1) }.Start();
        }
    }

    /// <summary>Wakes worker <paramref name="i"/> if it is parked and nobody woke it yet.</summary>
    void WakeWorker(int i)
    {
        if (i < workers && Volatile.Read(ref asleep[i * Pad]) == Parked
            && Interlocked.CompareExchange(ref asleep[i * Pad], Woken, Parked) == Parked)
            wake[i].Set();
    }

    /// <summary>
    /// Wakes the parked workers below <paramref name="index"/> in the tree that the job out now has parts for, or
    /// all of them while jobs come back to back.
    /// </summary>
    void WakeBelow(int index)
    {
        int first = 2 * index + 1;
        int limit = backToBack ? workers : Volatile.Read(ref wanted);
        if (first < limit) WakeWorker(first);
        if (first + 1 < limit) WakeWorker(first + 1);
    }

    void Loop(int index)
    {
        var signal = wake[index];
        int seen = 0;
        while (true)
        {
            if (!NextJobSoon(seen))
            {
                Interlocked.Increment(ref parked);
                // Said before the job number is looked at again, as the caller hands the job out before it asks who
                // is parked: either this worker sees the new job or a waker sees it parked and wakes it. A wake
                // given after the job number was last looked at is kept by the event, so none is lost.
                Volatile.Write(ref asleep[index * Pad], Parked);
                Interlocked.MemoryBarrier();
                bool waited = Volatile.Read(ref job) == seen && !stopping;
                if (waited) signal.WaitOne();
                // A waker that took this worker from parked owes its event one wake. Had the worker found the job
                // by itself, that wake would stay in the event and send it round its loop at its next park, looking
                // awake while no job is out; so it takes it now, and it comes at once (the waker is between its
                // exchange and its call). A worker that waited took it with the wait.
                if (Interlocked.Exchange(ref asleep[index * Pad], Awake) == Woken && !waited && !stopping) signal.WaitOne();
                Interlocked.Decrement(ref parked);
            }
            if (stopping) return;
            WakeBelow(index);
            int current = Volatile.Read(ref job);
            // Read in order: a body newer than the job number comes with a claim that has already moved past it.
            var part = Volatile.Read(ref body);
            int count = Volatile.Read(ref partCount);
            seen = current;
            if (part is not null) Work(current, part, count);
        }
    }

    /// <summary>Whether a job after <paramref name="seen"/> is out, looking for a bounded number of spins.</summary>
    bool NextJobSoon(int seen)
    {
        for (int spin = 0; spin < LingerSpins; spin++)
        {
            // Read every spin: a string of jobs that ends leaves its workers lingering no longer than a lone job.
            if (spin >= BriefSpins && !backToBack) break;
            if (Volatile.Read(ref job) != seen || stopping) return true;
            Pause(spin);
        }
        return Volatile.Read(ref job) != seen || stopping;
    }

    /// <summary>
    /// One spin of a wait: a pause of the processor (the runtime scales its pause to take about as long on any
    /// processor, so the spin bounds above mean the same wait everywhere), and every 32nd spin a yield to any thread
    /// that is ready to run on this core.
    /// </summary>
    static void Pause(int spin)
    {
        if ((spin & 31) == 31) Thread.Yield();
        else Thread.SpinWait(16);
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
            if (Interlocked.Increment(ref finished) == count && callerBlocked) done.Set();
        }
    }
}
