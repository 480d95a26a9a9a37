using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class PairSetTests
{
    static long Key(int i) => ((long)(i + 1) << 32) | (uint)(i * 7 + 3);

    /// <summary>
    /// A set sized down for a step with few keys after a step with many: nothing of the big step is left over, and
    /// keys added past the small room (the table grows again inside the array it already has) are all still found.
    /// </summary>
    [Theory]
    [InlineData(5_000, 10, 2_000)]
    [InlineData(5_000, 0, 300)]
    [InlineData(100, 50, 5_000)]
    public void A_set_sized_down_and_grown_again_holds_exactly_its_keys(int big, int reserved, int added)
    {
        var set = new PairSet();
        set.Reserve(big);
        for (int i = 0; i < big; i++) Assert.True(set.AddConcurrent(Key(i)));
        set.CountAdded(big);
        set.Clear();
        set.Reserve(reserved);
        // Offset keys, so the keys of the big step are not among them.
        for (int i = 0; i < added; i++) set.Add(Key(1_000_000 + i));
        for (int i = 0; i < added; i++) Assert.True(set.Contains(Key(1_000_000 + i)), $"lost key {i}");
        for (int i = 0; i < big; i++) Assert.False(set.Contains(Key(i)), $"key {i} of the last step left over");
    }

    [Fact]
    public void Keys_added_side_by_side_after_a_small_reserve_are_found_once()
    {
        var set = new PairSet();
        set.Reserve(10_000);
        set.Clear();
        set.Reserve(1_000);
        for (int i = 0; i < 1_000; i++) Assert.True(set.AddConcurrent(Key(i)));
        for (int i = 0; i < 1_000; i++) Assert.False(set.AddConcurrent(Key(i)), $"key {i} added twice");
        set.CountAdded(1_000);
        for (int i = 0; i < 1_000; i++) Assert.True(set.Contains(Key(i)));
        Assert.False(set.Contains(Key(5_000)));
    }
}
