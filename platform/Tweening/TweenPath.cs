using System.Numerics;

namespace Warline.Platform.Tweening;

/// <summary>
/// A path through points, walked at an even speed: straight segments, or a smooth curve (Catmull-Rom) that passes
/// through every point. The first point is where the object stands when the tween starts. Its arrays are made once
/// with the tween, so walking it allocates nothing.
/// </summary>
public sealed class TweenPath
{
    // Each segment of a smooth path is measured as this many straight pieces.
    const int SmoothPieces = 8;

    readonly Vector3[] points;
    readonly float[] lengths;   // length of the path from its start to the start of each piece
    readonly bool smooth;

    public TweenPath(IReadOnlyList<Vector3> through, bool smooth)
    {
        ArgumentNullException.ThrowIfNull(through);
        if (through.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(through));
        points = new Vector3[through.Count + 1];
        for (int i = 0; i < through.Count; i++) points[i + 1] = through[i];
        this.smooth = smooth;
        lengths = new float[Segments * Pieces + 1];
    }

    public bool Smooth => smooth;

    public int PointCount => points.Length - 1;

    public Vector3 this[int index] => points[index + 1];

    int Segments => points.Length - 1;

    int Pieces => smooth ? SmoothPieces : 1;

    public float Length => lengths[^1];

    /// <summary>Sets the start and measures the path from it.</summary>
    internal void Begin(Vector3 start)
    {
        points[0] = start;
        var previous = start;
        int k = 1;
        for (int s = 0; s < Segments; s++)
            for (int p = 1; p <= Pieces; p++)
            {
                var at = OnSegment(s, p / (float)Pieces);
                lengths[k] = lengths[k - 1] + Vector3.Distance(previous, at);
                previous = at;
                k++;
            }
    }

    /// <summary>The point a share <paramref name="t"/> of the path's length from its start.</summary>
    public Vector3 At(float t)
    {
        float total = Length;
        if (total <= 0f || t <= 0f) return t >= 1f ? points[^1] : points[0];
        if (t >= 1f) return points[^1];
        float d = t * total;
        // Binary search for the piece holding distance d.
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float pieceLength = lengths[hi] - lengths[lo];
        float u = pieceLength > 0f ? (d - lengths[lo]) / pieceLength : 0f;
        int segment = lo / Pieces;
        float local = (lo % Pieces + u) / Pieces;
        return OnSegment(segment, local);
    }

    Vector3 OnSegment(int s, float u)
    {
        var p1 = points[s];
        var p2 = points[s + 1];
        if (!smooth) return p1 + (p2 - p1) * u;
        // The ends are mirrored so the curve leaves the first point and reaches the last without a kink.
        var p0 = s > 0 ? points[s - 1] : p1 - (p2 - p1);
        var p3 = s + 2 < points.Length ? points[s + 2] : p2 + (p2 - p1);
        return CatmullRom(p0, p1, p2, p3, u);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
