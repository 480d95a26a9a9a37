using System.Numerics;

namespace Warline.Render;

/// <summary>
/// Our world is left-handed (+X right, +Y up, +Z forward); OpenGL's is right-handed. Everything crosses over by
/// mirroring Z. Matrices here use System.Numerics' row-vector layout on input and come out in the column layout
/// Raylib expects.
/// </summary>
internal static class GlSpace
{
    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An object's world matrix as a model matrix for Raylib: world transform, then the mirror.</summary>
    public static Matrix4x4 Model(in Matrix4x4 world)
    {
        // (world × mirror) transposed: mirroring Z negates the third column before the transpose.
        return new Matrix4x4(
            world.M11, world.M21, world.M31, world.M41,
            world.M12, world.M22, world.M32, world.M42,
            -world.M13, -world.M23, -world.M33, -world.M43,
            world.M14, world.M24, world.M34, world.M44);
    }

    /// <summary>The view matrix of a camera at a position with a rotation, in our world, for Raylib.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return LookAt(Point(position), Point(position + forward), Point(up));
    }

    /// <summary>A right-handed look-at in Raylib's layout (the camera looks down its -Z).</summary>
    public static Matrix4x4 LookAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        // System.Numerics builds the same right-handed view in row-vector form; transpose it for Raylib.
        return Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, target, up));
    }

    /// <summary>An OpenGL perspective projection (depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>An OpenGL orthographic projection (depth -1..1).</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        return new Matrix4x4(
            2f / (right - left), 0, 0, -(right + left) / (right - left),
            0, 2f / (top - bottom), 0, -(top + bottom) / (top - bottom),
            0, 0, -2f / (far - near), -(far + near) / (far - near),
            0, 0, 0, 1);
    }

    /// <summary>Raylib-layout matrices multiply as column vectors: a then b means b × a.</summary>
    public static Matrix4x4 Then(in Matrix4x4 first, in Matrix4x4 second) => Multiply(second, first);

    /// <summary>The column-vector product a × b of two Raylib-layout matrices.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b)
    {
        // In Raylib's layout the math matrix is stored as-is in M11..M44 (M14 is the x translation), so the
        // ordinary row-by-column product applies.
        return Matrix4x4.Multiply(a, b);
    }

    /// <summary>A point through a Raylib-layout matrix (column vector), with the perspective divide.</summary>
    public static Vector3 Project(in Matrix4x4 m, Vector3 p)
    {
        float x = m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14;
        float y = m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24;
        float z = m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34;
        float w = m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44;
        return new Vector3(x / w, y / w, z / w);
    }
}
