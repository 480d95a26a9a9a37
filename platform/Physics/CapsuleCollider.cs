/*
 * Turns a local capsule into a world segment with a radius and an enclosing box, keeping the
 * inputs used so the base class recomputes after an edit.
 */
using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>A capsule along a local axis (<see cref="direction"/> 0, 1, 2 = X, Y, Z); height includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    Vector3 usedCenter;
    float usedRadius = float.NaN, usedHeight;
    int usedDirection;

    internal override bool InputsUnchanged() =>
        usedCenter == center && usedRadius == radius && usedHeight == height && usedDirection == direction;

    internal override void ComputeShape(in Matrix4x4 m, out WorldShape s)
    {
        usedCenter = center; usedRadius = radius; usedHeight = height; usedDirection = direction;
        // A direction outside 0 to 2 falls back to Y.
        int d = direction is >= 0 and <= 2 ? direction : 1;
        var axis = Axis(m, d);
        float axisScale = axis.Length();
        // The cross-section stays round, so the larger sideways scale sets the radius.
        float sideScale = MathF.Max(Axis(m, (d + 1) % 3).Length(), Axis(m, (d + 2) % 3).Length());
        s = default;
        s.kind = ShapeKind.Capsule;
        s.radius = MathF.Abs(radius) * sideScale;
        // At scale 1, height 2 and radius 0.5 leave a half segment of 0.5; a height below the
        // diameter clamps to zero, giving a sphere.
        float halfSegment = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - s.radius);
        var c = Vector3.Transform(center, m);
        var dir = axisScale > 0f ? axis / axisScale : Vector3.UnitY;
        s.a = c - dir * halfSegment;
        s.b = c + dir * halfSegment;
        s.upright = MathF.Abs(dir.X) < 1e-5f && MathF.Abs(dir.Z) < 1e-5f;
        // Removes the tolerated tilt, since the narrow phase reads an upright capsule's X and Z
        // from one end only.
        if (s.upright) { s.a.X = s.b.X = c.X; s.a.Z = s.b.Z = c.Z; }
        var r = new Vector3(s.radius);
        s.min = Vector3.Min(s.a, s.b) - r;
        s.max = Vector3.Max(s.a, s.b) + r;
    }
}
