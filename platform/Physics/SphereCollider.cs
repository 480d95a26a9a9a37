/*
 * Turns a local centre and radius into a world-space sphere and its bounding box, keeping the
 * inputs used so later edits show.
 */
using System.Numerics;

namespace Warline.Platform.Physics;

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 usedCenter;
    /// <summary>
    /// NaN equals nothing, so InputsUnchanged is false until ComputeShape has run.
    /// </summary>
    float usedRadius = float.NaN;

    internal override bool InputsUnchanged() => usedCenter == center && usedRadius == radius;

    internal override void ComputeShape(in Matrix4x4 m, out WorldShape s)
    {
        usedCenter = center; usedRadius = radius;
        // The longest axis wins, keeping it a sphere: axis lengths 1, 2 and 3 turn radius 0.5 into
        // 1.5.
        float scale = MathF.Max(Axis(m, 0).Length(), MathF.Max(Axis(m, 1).Length(), Axis(m, 2).Length()));
        s = default;
        s.kind = ShapeKind.Sphere;
        s.a = s.b = Vector3.Transform(center, m);
        s.radius = MathF.Abs(radius) * scale;
        s.upright = true;
        var r = new Vector3(s.radius);
        s.min = s.a - r;
        s.max = s.a + r;
    }
}
