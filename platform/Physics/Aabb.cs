using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>A box around a shape, grown by a margin for the broad phase.</summary>
internal struct Aabb
{
    public Vector3 min, max;

    public readonly bool Overlaps(in Aabb o) =>
        min.X <= o.max.X && o.min.X <= max.X && min.Y <= o.max.Y && o.min.Y <= max.Y && min.Z <= o.max.Z && o.min.Z <= max.Z;
}
