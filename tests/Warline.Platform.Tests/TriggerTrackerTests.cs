using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class TriggerTrackerTests
{
    /// <summary>
    /// The contacts the parts of a parallel pass found beginning come out in key order, each with its own slots, as
    /// if they had all been found on one thread and sorted: parts of uneven sizes, empty ones among them, keys of one
    /// part spread among the others'.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 40)]
    [InlineData(32, 0)]
    [InlineData(32, 1)]
    [InlineData(32, 3_000)]
    [InlineData(7, 500)]
    public void Contacts_begun_in_parallel_parts_come_out_in_key_order_with_their_slots(int parts, int contacts)
    {
        var random = new Random(parts * 1_000 + contacts);
        var keys = new HashSet<long>();
        while (keys.Count < contacts) keys.Add(TriggerTracker.Key(random.Next(1, 5_000), random.Next(5_000, 10_000)));
        var found = Enumerable.Range(0, parts).Select(_ => new TriggerFinds()).ToArray();
        var expected = new List<(long, int, int)>();
        foreach (long key in keys)
        {
            // Uneven parts, and part 0 left empty whenever there are others.
            int p = parts == 1 ? 0 : 1 + (int)(Math.Abs(random.NextInt64()) % (parts - 1) * random.Next(0, 2));
            int first = random.Next(0, 20_000), second = random.Next(0, 20_000);
            found[p].AddBegun(key, first, second);
            expected.Add((key, first, second));
        }
        foreach (var f in found) f.SortBegun();
        var tracker = new TriggerTracker();
        tracker.BeginStep(new List<Collider?>());
        tracker.Began(found, parts);
        tracker.EndStep(contacts);
        Assert.Equal(expected.OrderBy(e => e.Item1), tracker.Begun());
        // Each is noted as overlapping: if it still does in the next step, it goes on rather than begins again.
        tracker.BeginStep(new List<Collider?>());
        foreach (long key in keys) Assert.True(tracker.Continues(key), $"contact {key} begun again in the next step");
    }
}
