/*
 * Checks the bounds, spread and repeatability of the random numbers. Seeds are fixed, so even the
 * statistical checks come out the same on each run. The range and disc tests use GameRandom
 * directly, while the last one also draws through the static Rng under a HeadlessHost, showing
 * that the seed in EngineOptions takes effect.
 */
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integers_never_reach_the_upper_bound_and_cover_the_rest(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // For -2 and 2 the values are -2, -1, 0 and 1, so four must turn up; 2000 draws make
        // missing one by chance negligible.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(2f, 2f)]
    public void Floats_stay_within_both_bounds(float min, float max)
    {
        // Equal bounds are allowed: for 2 and 2 each draw must be exactly 2.
        var r = new GameRandom(7);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }
        // Spread over the whole range, not bunched at one end.
        Assert.True(lo <= min + (max - min) * 0.01f && hi >= max - (max - min) * 0.01f, $"{lo}..{hi}");
    }

    [Fact]
    public void Points_in_the_unit_disc_are_uniform_by_area()
    {
        var r = new GameRandom(11);
        const int n = 20000;
        int innerHalf = 0, right = 0;
        double sumX = 0, sumY = 0;
        for (int i = 0; i < n; i++)
        {
            var p = r.InsideUnitCircle();
            Assert.True(p.Length() <= 1f, p.ToString());
            if (p.Length() < 0.5f) innerHalf++;
            if (p.X > 0) right++;
            sumX += p.X;
            sumY += p.Y;
        }
        // The inner half radius holds a quarter of the area; a radius drawn uniformly would put half the points there.
        Assert.InRange(innerHalf / (double)n, 0.23, 0.27);
        // Half the points belong on the right and the means at zero. Over 20000 points chance
        // moves these figures by about 0.0035, so a miss of 0.02 means a lopsided disc.
        Assert.InRange(right / (double)n, 0.48, 0.52);
        Assert.InRange(sumX / n, -0.02, 0.02);
        Assert.InRange(sumY / n, -0.02, 0.02);
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_through_the_engine()
    {
        static List<float> Draw(int seed)
        {
            var dir = Path.Combine(Path.GetTempPath(), "warline-rng-" + Guid.NewGuid().ToString("N"));
            // Rng is static, so each host is disposed before the next Draw starts its own.
            using var host = new Hosting.HeadlessHost(new EngineOptions { ContentRoot = dir, DataDirectory = dir, Seed = seed, LogToConsole = false });
            var values = new List<float>();
            for (int i = 0; i < 20; i++) values.Add(i % 2 == 0 ? Rng.Range(0, 1000) : Rng.Range(0f, 1f));
            values.Add(Rng.insideUnitCircle.X);
            return values;
        }

        Assert.Equal(Draw(5), Draw(5));
        Assert.NotEqual(Draw(5), Draw(6));
        var a = new GameRandom(3);
        var first = Enumerable.Range(0, 5).Select(_ => a.Range(0, 100)).ToArray();
        // Reseeding must rewind to the start of the sequence, not carry on from the fifth draw.
        a.Reseed(3);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => a.Range(0, 100)).ToArray());
    }
}
