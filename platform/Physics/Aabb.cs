using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>A box around a shape (grown by a margin) and the grid cells it covers, packed together for the broad phase.</summary>
internal struct Aabb
{
    public Vector3 min, max;
    public int x0, z0, x1, z1;

    public readonly bool Overlaps(in Aabb o) =>
        min.X <= o.max.X && o.min.X <= max.X && min.Y <= o.max.Y && o.min.Y <= max.Y && min.Z <= o.max.Z && o.min.Z <= max.Z;
}
