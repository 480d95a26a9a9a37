/*
 * Forwards each draw to the engine current at that moment and keeps no state of its own.
 */
using System.Numerics;

namespace Warline.Platform.Core;

/// <summary>Static view of the running engine's random source.</summary>
public static class Rng
{
    /// <summary>
    /// Two int arguments pick this overload; a float among them picks the next.
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Engine.Current.Random.Range(minInclusive, maxInclusive);
    public static float value => Engine.Current.Random.Value;
    public static Vector2 insideUnitCircle => Engine.Current.Random.InsideUnitCircle();
}
