using System.Numerics;
using Warline.Platform.Rendering;

namespace Warline.Render.Scene;

/// <summary>
/// Fits each shadow cascade's light volume around its slice of the camera's view, in OpenGL space. A stable fit
/// wraps the slice in a sphere and snaps it to whole shadow texels, so shadow edges hold still as the camera moves;
/// a close fit hugs the slice for sharper shadows that shimmer a little.
/// </summary>
internal static class ShadowFit
{
    /// <summary>How far behind a slice (towards the sun) casters are still caught.</summary>
    public const float CasterReach = 60f;

    /// <summary>Distances from the camera where cascades end, splitting the shadow distance between even and logarithmic steps.</summary>
    public static void Splits(float near, float distance, int cascades, Span<float> far)
    {
        near = MathF.Max(near, 0.05f);
        distance = MathF.Max(distance, near + 0.1f);
        for (int i = 1; i <= cascades; i++)
        {
            float t = (float)i / cascades;
            float log = near * MathF.Pow(distance / near, t);
            float even = near + (distance - near) * t;
            far[i - 1] = 0.65f * log + 0.35f * even;
        }
        far[cascades - 1] = distance;
    }

    /// <summary>
    /// The part of a perspective camera's view whose points lie between <paramref name="sliceNear"/> and
    /// <paramref name="sliceFar"/> from the eye (the distances the lit programs pick a cascade by), bounded by
    /// planes: the view's four sides, a far plane at <paramref name="sliceFar"/> ahead and a near plane as far ahead
    /// as a point at <paramref name="sliceNear"/> can be (towards the view's corners, less far ahead).
    /// </summary>
    public static Frustum Slice(Vector3 camPos, Vector3 camForward, Vector3 camUp, float fovY, float aspect, float sliceNear, float sliceFar)
    {
        var f = Vector3.Normalize(camForward);
        var right = Vector3.Normalize(Vector3.Cross(f, camUp));
        var up = Vector3.Cross(right, f);
        float ty = MathF.Tan(fovY * MathF.PI / 360f), tx = ty * aspect;
        float cornerCos = 1f / MathF.Sqrt(1f + tx * tx + ty * ty);
        return Frustum.FromPlanes(
            Through(Vector3.Normalize(right + f * tx), camPos),
            Through(Vector3.Normalize(-right + f * tx), camPos),
            Through(Vector3.Normalize(up + f * ty), camPos),
            Through(Vector3.Normalize(-up + f * ty), camPos),
            Through(f, camPos + f * (sliceNear * cornerCos)),
            Through(-f, camPos + f * sliceFar));
    }

    /// <summary>The plane with inward normal <paramref name="n"/> through <paramref name="point"/>.</summary>
    static Vector4 Through(Vector3 n, Vector3 point) => new(n, -Vector3.Dot(n, point));

    /// <summary>The light's view-projection (Raylib layout) for the slice [sliceNear, sliceFar] of a perspective camera.</summary>
    public static Matrix4x4 Fit(Vector3 camPos, Vector3 camForward, Vector3 camUp, float fovY, float aspect,
        float sliceNear, float sliceFar, Vector3 lightDir, int texels, ShadowProjection projection)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var right = Vector3.Normalize(Vector3.Cross(camForward, camUp));
        var up = Vector3.Cross(right, camForward);
        float t = MathF.Tan(fovY * MathF.PI / 360f);
        for (int i = 0; i < 2; i++)
        {
            float d = i == 0 ? sliceNear : sliceFar;
            var c = camPos + camForward * d;
            var h = up * (t * d);
            var w = right * (t * d * aspect);
            corners[i * 4 + 0] = c - w - h;
            corners[i * 4 + 1] = c + w - h;
            corners[i * 4 + 2] = c + w + h;
            corners[i * 4 + 3] = c - w + h;
        }
        var dir = Vector3.Normalize(lightDir);
        var worldUp = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The light's orientation alone, at the origin: snapping happens in this frame.
        var lightRot = GlSpace.LookAt(Vector3.Zero, dir, worldUp);

        Vector3 min, max;
        if (projection == ShadowProjection.StableFit)
        {
            var centre = Vector3.Zero;
            foreach (var p in corners) centre += p;
            centre /= 8f;
            float r = 0;
            foreach (var p in corners) r = MathF.Max(r, Vector3.Distance(p, centre));
            r = MathF.Ceiling(r * 16f) / 16f;   // a radius that changes in small steps only
            var lc = GlSpace.Project(lightRot, centre);
            float texel = 2f * r / texels;
            lc.X = MathF.Floor(lc.X / texel) * texel;
            lc.Y = MathF.Floor(lc.Y / texel) * texel;
            min = lc - new Vector3(r);
            max = lc + new Vector3(r);
        }
        else
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            foreach (var p in corners)
            {
                var l = GlSpace.Project(lightRot, p);
                min = Vector3.Min(min, l);
                max = Vector3.Max(max, l);
            }
        }
        // Light space looks down -Z: depth runs from -max.Z (nearest the sun) to -min.Z, widened towards the sun.
        var ortho = GlSpace.Orthographic(min.X, max.X, min.Y, max.Y, -max.Z - CasterReach, -min.Z + 1f);
        return GlSpace.Multiply(ortho, lightRot);
    }
}
