using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>
/// A collider's shape in world space, flattened so the step and the queries work on plain values.
/// Sphere: centre <see cref="a"/>. Capsule: the segment <see cref="a"/>–<see cref="b"/> swept by the radius.
/// Box: centre <see cref="a"/>, unit axes and half extents along them.
/// </summary>
internal struct WorldShape
{
    public ShapeKind kind;
    public Vector3 a, b;
    public float radius;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;
    public Vector3 min, max;

    /// <summary>A capsule whose segment is vertical: the common case of a unit, tested in the plane.</summary>
    public bool upright;

    public void Translate(Vector3 d)
    {
        a += d; b += d; min += d; max += d;
    }
}
