using System.Numerics;

namespace Warline.Platform.Core;

/// <summary>The one seeded random source of the game, so a seed and the same inputs replay the same battle.</summary>
public sealed class GameRandom
{
    System.Random rng;

    public GameRandom(int seed) => rng = new System.Random(seed);

    public void Reseed(int seed) => rng = new System.Random(seed);

    /// <summary>An integer from min inclusive to max exclusive (min when max &lt;= min).</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : rng.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both inclusive.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        // 2^24 + 1 equally likely steps, so both ends can come up.
        double t = rng.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    public float Value => Range(0f, 1f);

    /// <summary>A point inside the unit disc, uniform by area.</summary>
    public Vector2 InsideUnitCircle()
    {
        double r = Math.Sqrt(rng.NextDouble());
        double a = rng.NextDouble() * Math.PI * 2;
        return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
    }
}
