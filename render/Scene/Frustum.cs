using System.Numerics;

namespace Warline.Render.Scene;

/// <summary>The six planes of a view volume, taken from a Raylib-layout view-projection matrix, for sphere tests.</summary>
internal struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum From(in Matrix4x4 m)
    {
        var r0 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r1 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r2 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r3 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        return new Frustum
        {
            p0 = Norm(r3 + r0),
            p1 = Norm(r3 - r0),
            p2 = Norm(r3 + r1),
            p3 = Norm(r3 - r1),
            p4 = Norm(r3 + r2),
            p5 = Norm(r3 - r2),
        };
    }

    /// <summary>A volume from six planes, each (inward normal of length 1, offset): inside where n·x + offset ≥ 0.</summary>
    public static Frustum FromPlanes(Vector4 a, Vector4 b, Vector4 c, Vector4 d, Vector4 e, Vector4 f) =>
        new() { p0 = a, p1 = b, p2 = c, p3 = d, p4 = e, p5 = f };

    static Vector4 Norm(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 c, float radius)
    {
        return Dist(p0, c) >= -radius && Dist(p1, c) >= -radius && Dist(p2, c) >= -radius
            && Dist(p3, c) >= -radius && Dist(p4, c) >= -radius && Dist(p5, c) >= -radius;
    }

    /// <summary>
    /// False only when a sphere and everything behind it along <paramref name="direction"/> lie wholly outside one
    /// plane: the sphere is outside it and moving that way never crosses it.
    /// </summary>
    public readonly bool IntersectsSwept(Vector3 c, float radius, Vector3 direction)
    {
        return Reaches(p0, c, radius, direction) && Reaches(p1, c, radius, direction) && Reaches(p2, c, radius, direction)
            && Reaches(p3, c, radius, direction) && Reaches(p4, c, radius, direction) && Reaches(p5, c, radius, direction);
    }

    static bool Reaches(Vector4 p, Vector3 c, float radius, Vector3 d) =>
        Dist(p, c) >= -radius || p.X * d.X + p.Y * d.Y + p.Z * d.Z > 0;

    static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
