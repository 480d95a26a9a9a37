using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class PhysicsBroadPhaseTests
{
    struct Collect : IPairSink
    {
        public List<(int, int)> pairs;

        public void Pair(int i, int j) => pairs.Add(i < j ? (i, j) : (j, i));
    }

    /// <summary>
    /// Random boxes of mixed sizes (a crowd's, a few far wider ones, a few piled in one spot, some of one owner)
    /// against the pairs a plain double loop finds: every overlapping pair of different owners, each exactly once.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 20f, 0)]
    [InlineData(2, 800, 12f, 5)]
    [InlineData(3, 60, 200f, 2)]
    [InlineData(4, 500, 6f, 40)]
    public void The_grid_finds_every_overlapping_pair_once(int seed, int count, float field, int wide)
    {
        var rng = new Random(seed);
        var boxes = new Aabb[count];
        var owners = new int[count];
        var small = new List<int>();
        var large = new List<int>();
        for (int i = 0; i < count; i++)
        {
            float size = i < wide ? 1f + (float)rng.NextDouble() * 6f : 0.3f + (float)rng.NextDouble() * 0.9f;
            var centre = i % 17 == 0
                ? new Vector3(1f, 0f, 1f) + new Vector3((float)rng.NextDouble(), 0, (float)rng.NextDouble()) * 0.1f   // a pile
                : new Vector3((float)rng.NextDouble() * field, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * field);
            var half = new Vector3(size, size * 0.8f, size * (0.5f + (float)rng.NextDouble())) * 0.5f;
            boxes[i].min = centre - half;
            boxes[i].max = centre + half;
            owners[i] = i % 5 == 0 ? -1 : i / 3;   // some static, some shared by a body's shapes
            if (i % 97 == 1) { boxes[i].min -= new Vector3(30, 0, 30); boxes[i].max += new Vector3(30, 0, 30); large.Add(i); }
            else small.Add(i);
        }
        var grid = new UniformGrid();
        var ids = small.ToArray();
        grid.Build(boxes, owners, ids, ids.Length);
        var sink = new Collect { pairs = new List<(int, int)>() };
        var largeIds = large.ToArray();
        // In two uneven pieces, the way helpers share the grid.
        int split = grid.Count / 3;
        grid.Pairs(0, split, boxes, owners, largeIds, largeIds.Length, ref sink);
        grid.Pairs(split, grid.Count, boxes, owners, largeIds, largeIds.Length, ref sink);
        grid.OversizePairs(0, grid.OversizeCount, boxes, owners, largeIds, largeIds.Length, ref sink);

        var expected = new List<(int, int)>();
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                if (large.Contains(i) && large.Contains(j)) continue;   // the world pairs those itself
                if (owners[i] != owners[j] && boxes[i].Overlaps(boxes[j])) expected.Add((i, j));
            }
        Assert.True(expected.Count >= 5, $"only {expected.Count} overlaps: the fixture is too thin");
        Assert.Equal(sink.pairs.Count, sink.pairs.Distinct().Count());
        Assert.Equal(expected.OrderBy(p => p).ToList(), sink.pairs.OrderBy(p => p).ToList());

        // Built by workers, the grid is the same to the cell: the same pairs in the same order, on any number.
        foreach (int workerCount in new[] { 1, 3, 6 })
        {
            using var pool = new WorkerPool(workerCount);
            var shared = new UniformGrid();
            shared.Build(boxes, owners, ids, ids.Length, pool);
            var found = new Collect { pairs = new List<(int, int)>() };
            shared.Pairs(0, shared.Count, boxes, owners, largeIds, largeIds.Length, ref found);
            shared.OversizePairs(0, shared.OversizeCount, boxes, owners, largeIds, largeIds.Length, ref found);
            Assert.Equal(grid.CellSize, shared.CellSize);
            Assert.Equal(sink.pairs, found.pairs);
        }
    }
}
