/*
 * Turns a local box into an oriented world box and the axis-aligned box enclosing it, keeping the
 * inputs used so the base class can tell when an edit calls for recomputing.
 */
using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>A box in the object's local frame, turned with it. A box of zero height serves as a ground plane.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>
    /// NaN equals nothing, so InputsUnchanged stays false until ComputeShape has run.
    /// </summary>
    Vector3 usedCenter, usedSize = new(float.NaN);

    internal override bool InputsUnchanged() => usedCenter == center && usedSize == size;

    internal override void ComputeShape(in Matrix4x4 m, out WorldShape s)
    {
        usedCenter = center; usedSize = size;
        var x = Axis(m, 0); var y = Axis(m, 1); var z = Axis(m, 2);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        s = default;
        s.kind = ShapeKind.Box;
        s.a = s.b = Vector3.Transform(center, m);
        s.axisX = lx > 0 ? x / lx : Vector3.UnitX;
        s.axisY = ly > 0 ? y / ly : Vector3.UnitY;
        s.axisZ = lz > 0 ? z / lz : Vector3.UnitZ;
        s.half = new Vector3(MathF.Abs(size.X) * lx, MathF.Abs(size.Y) * ly, MathF.Abs(size.Z) * lz) * 0.5f;
        // Sums each turned half size's reach: halves (1, 1, 0) turned 45° about Z reach about 1.41
        // along X.
        var e = Vector3.Abs(s.axisX) * s.half.X + Vector3.Abs(s.axisY) * s.half.Y + Vector3.Abs(s.axisZ) * s.half.Z;
        s.min = s.a - e;
        s.max = s.a + e;
    }
}
