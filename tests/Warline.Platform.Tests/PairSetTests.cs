using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class PairSetTests
{
    static long Key(int i) => ((long)(i + 1) << 32) | (uint)(i * 7 + 3);

    /// <summary>
    /// Pairs kept for a while, pairs that end, pairs that come back, and many new ones each step so the table is
    /// rebuilt again and again: a pair goes on only if it was seen in the step just before, whatever was rebuilt.
    /// </summary>
    [Theory]
    [InlineData(50, 10)]
    [InlineData(2_000, 300)]
    [InlineData(300, 5_000)]
    public void A_pair_goes_on_only_if_it_was_seen_in_the_step_before(int kept, int newEachStep)
    {
        var set = new PairSet();
        var lastSeen = new Dictionary<long, int>();
        int fresh = 1_000_000;
        for (int step = 1; step <= 30; step++)
        {
            // The new pairs first, so the table is rebuilt while the kept ones still wait to be asked.
            for (int i = 0; i < newEachStep; i++)
            {
                long key = Key(fresh++);
                Assert.False(set.Continues(key, step), $"a new pair went on in step {step}");
                set.Mark(key, step);
            }
            // The kept pairs are all asked after every step but the fourth, when half of them miss it and have ended.
            for (int i = 0; i < kept; i++)
            {
                if (step == 4 && i % 2 == 0) continue;
                long key = Key(i);
                bool expected = lastSeen.TryGetValue(key, out int seenAt) && seenAt == step - 1;
                Assert.True(expected == set.Continues(key, step), $"pair {i} in step {step}: expected {expected}");
                if (!expected) set.Mark(key, step);
                lastSeen[key] = step;
            }
            // Ended pairs are let go when the table is rebuilt: it holds no more than a few steps' worth.
            Assert.True(set.Entries <= 4 * (kept + 3 * newEachStep) + 512, $"{set.Entries} slots taken: ended pairs are never let go");
        }
        // A new pair of the first step is long over; a kept one goes on into the next step.
        Assert.False(set.Continues(Key(1_000_000), 31));
        Assert.True(set.Continues(Key(1), 31));
    }

    [Fact]
    public void A_jam_that_holds_after_many_pairs_ended_lets_them_go_and_keeps_its_own()
    {
        var set = new PairSet();
        for (int i = 0; i < 5_000; i++) set.Mark(Key(i), 1);
        for (int step = 2; step <= 4; step++)
        {
            for (int i = 0; i < 100; i++) Assert.True(set.Continues(Key(i), step), $"pair {i} lost in step {step}");
            set.Tidy(100, step);
        }
        Assert.True(set.Entries <= 100 + 256, $"{set.Entries} slots still taken by 100 pairs");
        Assert.False(set.Continues(Key(4_000), 5));
        Assert.True(set.Continues(Key(99), 5));
    }

    [Fact]
    public void Room_made_for_many_keys_takes_them_all_and_a_cleared_set_has_none()
    {
        var set = new PairSet();
        set.Reserve(10_000, 1);
        for (int i = 0; i < 10_000; i++) set.Mark(Key(i), 1);
        for (int i = 0; i < 10_000; i++) Assert.True(set.Continues(Key(i), 2), $"lost key {i}");
        Assert.False(set.Continues(Key(20_000), 2));
        set.Clear();
        for (int i = 0; i < 10_000; i++) Assert.False(set.Continues(Key(i), 3), $"key {i} left over after clearing");
    }
}
