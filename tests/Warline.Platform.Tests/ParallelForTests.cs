using System.Numerics;
using Warline.Platform.Core;
using Warline.TestSupport;

namespace Warline.Platform.Tests;

/// <summary>
/// Game code may finish work gathered in its updates in parallel: every part runs exactly once, a failure in one
/// reaches the caller, and objects the parts move count as moved for whoever reads them next. The pool itself cuts a
/// job the same way every time, takes a second job from a part without deadlock, and stays usable after a failure.
/// </summary>
public class ParallelForTests
{
    [Fact]
    public void Every_part_runs_once_and_what_the_parts_move_counts_as_moved()
    {
        using var world = new TestWorld();
        var parents = Enumerable.Range(0, 500).Select(i => new GameObject("Unit " + i)).ToArray();
        var bars = parents.Select(p =>
        {
            var bar = new GameObject("Bar");
            bar.transform.SetParent(p.transform, false);
            bar.transform.localPosition = new Vector3(0, 2, 0);
            return bar.transform;
        }).ToArray();
        foreach (var b in bars) _ = b.position;   // warm every cache, so a stale one would show
        var versions = bars.Select(b => b.version).ToArray();
        var runs = new int[world.Engine.ParallelParts];

        world.Engine.ParallelFor(runs.Length, p =>
        {
            Interlocked.Increment(ref runs[p]);
            for (int i = p; i < bars.Length; i += runs.Length) bars[i].LookAt(new Vector3(i + 1, 2, 10), Vector3.UnitY);
        });

        Assert.All(runs, r => Assert.Equal(1, r));
        for (int i = 0; i < bars.Length; i++)
        {
            Assert.NotEqual(versions[i], bars[i].version);
            var expected = MathUtil.LookRotation(new Vector3(i + 1, 2, 10) - bars[i].position, Vector3.UnitY);
            Assert.True(Quaternion.Dot(expected, bars[i].rotation) > 0.9999f, $"bar {i} faces {bars[i].rotation}");
        }
        // Changes made after the parallel ones are newer again.
        int moved = bars[0].version;
        parents[0].transform.position += Vector3.UnitX;
        Assert.NotEqual(moved, bars[0].version);
    }

    [Fact]
    public void A_failing_part_reaches_the_caller_and_the_work_can_run_again()
    {
        using var world = new TestWorld();
        var engine = world.Engine;
        var thrown = Assert.Throws<InvalidOperationException>(() => engine.ParallelFor(8, p => { if (p == 5) throw new InvalidOperationException("part 5"); }));
        Assert.Equal("part 5", thrown.Message);
        int total = 0;
        engine.ParallelFor(8, p => Interlocked.Add(ref total, p));
        Assert.Equal(28, total);
    }

    [Theory]
    [InlineData(0)]   // no workers: the caller runs every part
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Every_part_runs_once_on_any_number_of_workers_and_many_jobs_in_a_row(int workers)
    {
        using var pool = new WorkerPool(workers);
        Assert.Equal(workers + 1, pool.Threads);
        // Many short jobs back to back, of uneven parts: a worker that wakes late for one must never take a part of
        // the next, and a job is over only when its last part is.
        for (int job = 0; job < 20_000; job++)
        {
            int count = 1 + job % 37;
            var runs = new int[count];
            pool.For(count, p =>
            {
                Thread.SpinWait((p * 7 + job) % 5 * 40);
                Interlocked.Increment(ref runs[p]);
            });
            for (int p = 0; p < count; p++)
                if (Volatile.Read(ref runs[p]) is int ran && ran != 1) Assert.Fail($"job {job}: part {p} had run {ran} times when the job returned");
        }
    }

    [Fact]
    public void A_part_that_starts_a_job_of_its_own_runs_it_alone_instead_of_waiting_for_itself()
    {
        using var pool = new WorkerPool(3);
        var inner = new int[8 * 5];
        pool.For(8, p => pool.For(5, q => Interlocked.Increment(ref inner[p * 5 + q])));
        Assert.All(inner, r => Assert.Equal(1, r));
    }

    [Fact]
    public void The_calling_thread_may_work_between_handing_out_a_job_and_finishing_it()
    {
        using var pool = new WorkerPool(3);
        var runs = new int[12];
        bool handedOut = pool.BeginFor(runs.Length, p => Interlocked.Increment(ref runs[p]));
        Assert.True(handedOut);
        int own = 0;
        for (int i = 0; i < 1_000; i++) own += i;
        pool.EndFor();
        Assert.Equal(499_500, own);
        Assert.All(runs, r => Assert.Equal(1, r));
        // A job of one part is not worth handing out: the caller is told to run it.
        Assert.False(pool.BeginFor(1, _ => { }));
    }

    [Theory]
    [InlineData(false)]   // a lone job: the workers look briefly, then park
    [InlineData(true)]    // inside a string of jobs: they linger longer, but not for ever
    public void Workers_park_once_the_jobs_stop_coming(bool backToBack)
    {
        using var pool = new WorkerPool(3);
        pool.BackToBack = backToBack;
        for (int job = 0; job < 50; job++) pool.For(16, p => Thread.SpinWait(200));
        Waits.Until(() => pool.ParkedWorkers == 3, TimeSpan.FromSeconds(10));
        // Parked workers come back for the next job, and park again after it.
        var runs = new int[16];
        pool.For(runs.Length, p => Interlocked.Increment(ref runs[p]));
        Assert.All(runs, r => Assert.Equal(1, r));
        Waits.Until(() => pool.ParkedWorkers == 3, TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_job_of_few_parts_wakes_only_the_workers_it_has_parts_for()
    {
        using var pool = new WorkerPool(7);
        pool.For(8, _ => { });
        Waits.Until(() => pool.ParkedWorkers == 7, TimeSpan.FromSeconds(10));
        // Three parts that wait for each other: the caller and two workers, while the other five stay parked.
        using var together = new Barrier(3);
        var parkedMeanwhile = new int[3];
        pool.For(3, p =>
        {
            Assert.True(together.SignalAndWait(TimeSpan.FromSeconds(10)), "three threads never took the three parts");
            parkedMeanwhile[p] = pool.ParkedWorkers;
            together.SignalAndWait(TimeSpan.FromSeconds(10));
        });
        Assert.All(parkedMeanwhile, n => Assert.Equal(5, n));
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(7, 32)]   // more parts than items: some parts are empty
    [InlineData(4_096, 32)]
    [InlineData(0, 4)]
    public void Ranges_cover_every_item_once_in_order(int total, int parts)
    {
        int next = 0;
        for (int p = 0; p < parts; p++)
        {
            WorkerPool.Range(p, parts, total, out int from, out int to);
            Assert.Equal(next, from);
            Assert.True(to >= from);
            next = to;
        }
        Assert.Equal(total, next);
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("3", 3)]
    [InlineData("1000", 63)]
    public void The_number_of_workers_can_be_set_from_outside(string setting, int expected) =>
        Assert.Equal(expected, WorkerPool.WorkersWanted(setting));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("-2")]
    [InlineData("many")]
    public void A_missing_or_unreadable_number_of_workers_gives_the_machine_default(string? setting) =>
        Assert.Equal(Math.Clamp(Environment.ProcessorCount - 1, 0, 7), WorkerPool.WorkersWanted(setting));
}
