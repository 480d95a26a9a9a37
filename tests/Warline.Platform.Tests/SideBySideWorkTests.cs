using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>
/// Game code may finish work gathered in its updates side by side: every piece runs exactly once, a failure in one
/// reaches the caller, and objects the pieces move count as moved for whoever reads them next.
/// </summary>
public class SideBySideWorkTests
{
    [Fact]
    public void Every_piece_runs_once_and_what_the_pieces_move_counts_as_moved()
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
        var runs = new int[world.Engine.SideBySidePieces];

        world.Engine.RunSideBySide(runs.Length, p =>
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
        // Changes made after the shared ones are newer again.
        int moved = bars[0].version;
        parents[0].transform.position += Vector3.UnitX;
        Assert.NotEqual(moved, bars[0].version);
    }

    [Fact]
    public void A_failing_piece_reaches_the_caller_and_the_work_can_run_again()
    {
        using var world = new TestWorld();
        var engine = world.Engine;
        Assert.Throws<InvalidOperationException>(() => engine.RunSideBySide(8, p => { if (p == 5) throw new InvalidOperationException("piece 5"); }));
        int total = 0;
        engine.RunSideBySide(8, p => Interlocked.Add(ref total, p));
        Assert.Equal(28, total);
    }
}
