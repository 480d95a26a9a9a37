using System.Numerics;
using System.Runtime.CompilerServices;

namespace Warline.Platform.Physics;

/// <summary>Ray against each world shape: the entry distance along a unit direction, and the surface normal there.</summary>
internal static class RayShapeIntersection
{
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        switch (s.kind)
        {
            case ShapeKind.Sphere: return Sphere(s.a, s.radius, o, d, maxDistance, out t, out normal);
            case ShapeKind.Capsule: return Capsule(s.a, s.b, s.radius, o, d, maxDistance, out t, out normal);
            default: return Box(s, o, d, maxDistance, out t, out normal);
        }
    }

    /// <summary>Slab test on the box: true when the ray meets it within the distance.</summary>
    /// <remarks>
    /// A zero direction component with the origin on a slab face makes a slab distance NaN: that counts as a hit,
    /// and the shape's own test decides. With NaN out of the way the processor's own min and max give the same
    /// answers as the NaN-aware ones (they differ only in which zero of two they return, which no comparison below
    /// tells apart), and this test runs once per collider per ray cast (the physics bench's raycast figure).
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Aabb(Vector3 min, Vector3 max, Vector3 o, Vector3 invD, float maxDistance)
    {
        var t1 = (min - o) * invD;
        var t2 = (max - o) * invD;
        if (float.IsNaN(t1.X) || float.IsNaN(t1.Y) || float.IsNaN(t1.Z) || float.IsNaN(t2.X) || float.IsNaN(t2.Y) || float.IsNaN(t2.Z))
            return true;
        float tmin = float.MaxNative(float.MaxNative(float.MinNative(t1.X, t2.X), float.MinNative(t1.Y, t2.Y)), float.MinNative(t1.Z, t2.Z));
        float tmax = float.MinNative(float.MinNative(float.MaxNative(t1.X, t2.X), float.MaxNative(t1.Y, t2.Y)), float.MaxNative(t1.Z, t2.Z));
        return !(tmax < float.MaxNative(tmin, 0f)) && !(tmin > maxDistance);
    }

    public static bool Sphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        t = 0; normal = default;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));   // an origin inside the sphere hits at once
        if (t > maxDistance) return false;
        var p = o + d * t;
        normal = p - c;
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : -d;
        return true;
    }

    public static bool Capsule(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return Sphere(a, r, o, d, maxDistance, out t, out normal);
        // Infinite cylinder around the segment, then the end caps.
        var ao = o - a;
        float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
        float qa = len2 - abd * abd;
        float qb = len2 * Vector3.Dot(ao, d) - abao * abd;
        float qc = len2 * Vector3.Dot(ao, ao) - abao * abao - r * r * len2;
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        if (qc <= 0f)
        {
            // Origin within the infinite cylinder: inside the capsule if also between the caps or in one.
            float s0 = abao / len2;
            if (s0 >= 0f && s0 <= 1f) { t = 0; normal = -d; return true; }
        }
        if (qa > 1e-12f)
        {
            float disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / qa;
                float s = abao + tc * abd;
                if (tc >= 0f && s >= 0f && s <= len2)
                {
                    best = tc;
                    var p = o + d * tc;
                    bestNormal = p - (a + ab * (s / len2));
                }
            }
        }
        if (Sphere(a, r, o, d, maxDistance, out float ta, out var na) && ta < best) { best = ta; bestNormal = na; }
        if (Sphere(b, r, o, d, maxDistance, out float tb, out var nb) && tb < best) { best = tb; bestNormal = nb; }
        t = best;
        normal = bestNormal.LengthSquared() > 0 ? Vector3.Normalize(bestNormal) : -d;
        return best <= maxDistance;
    }

    public static bool Box(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        var rel = o - s.a;
        float tmin = 0f, tmax = maxDistance;
        int hitAxis = -1;
        float hitSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = i == 0 ? s.axisX : i == 1 ? s.axisY : s.axisZ;
            float h = i == 0 ? s.half.X : i == 1 ? s.half.Y : s.half.Z;
            float e = Vector3.Dot(axis, rel), f = Vector3.Dot(axis, d);
            if (MathF.Abs(f) < 1e-9f)
            {
                if (e < -h || e > h) { t = 0; normal = default; return false; }
                continue;
            }
            float t1 = (-h - e) / f, t2 = (h - e) / f;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; hitAxis = i; hitSign = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; normal = default; return false; }
        }
        t = tmin;
        normal = hitAxis switch
        {
            0 => s.axisX * hitSign,
            1 => s.axisY * hitSign,
            2 => s.axisZ * hitSign,
            _ => -d,   // origin inside the box
        };
        return true;
    }
}
