using System.Numerics;

namespace Warline.Platform.Animation;

/// <summary>
/// Poses one object over time: the object at <see cref="path"/> below the animator's object ("" is the object
/// itself, "Body/RightArm/Sword" a grandchild), one of its local values, keyframes in time order.
/// </summary>
[Serializable]
public sealed class ClipCurve
{
    public string path = "";
    public ClipProperty property = ClipProperty.Rotation;
    public ClipKey[] keys = Array.Empty<ClipKey>();
    /// <summary>Eases through the keys (cubic, tangents from the neighbouring keys) instead of straight lines.</summary>
    public bool smooth;

    /// <summary>The value at a time in seconds; before the first key the first value, after the last the last.</summary>
    public Vector3 Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return Vector3.Zero;
        if (time <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (time >= k[last].time) return k[last].value;
        // Keys are few (a handful per curve), so a binary search is plenty and allocation-free.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        float span = k[hi].time - k[lo].time;
        float u = span > 0f ? (time - k[lo].time) / span : 1f;
        if (!smooth) return Vector3.Lerp(k[lo].value, k[hi].value, u);
        var m0 = Tangent(lo) * span;
        var m1 = Tangent(hi) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * k[lo].value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * k[hi].value + (u3 - u2) * m1;
    }

    // Tangents from the neighbouring keys, flat at the end keys and wherever a key is a peak or a plateau of its
    // component, so a swing eases into its extremes instead of swinging past them.
    Vector3 Tangent(int i)
    {
        var k = keys;
        if (i == 0 || i == k.Length - 1) return Vector3.Zero;
        float dt = k[i + 1].time - k[i - 1].time;
        if (dt <= 0f) return Vector3.Zero;
        var before = k[i].value - k[i - 1].value;
        var after = k[i + 1].value - k[i].value;
        var slope = (k[i + 1].value - k[i - 1].value) / dt;
        return new Vector3(Monotone(before.X, after.X, slope.X), Monotone(before.Y, after.Y, slope.Y), Monotone(before.Z, after.Z, slope.Z));
    }

    static float Monotone(float before, float after, float slope) => before * after > 0f ? slope : 0f;
}
