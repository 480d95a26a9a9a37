using System.Numerics;

namespace Warline.Platform.Physics;

/// <summary>
/// Shape against shape: how deep two shapes overlap and along which normal (pointing from the first shape to the
/// second, the way the second must move to come free). Spheres are capsules with a zero-length segment.
/// Each shape may be offset by a translation, the correction its body has received so far in this step.
/// With a margin, shapes up to that far apart count too and report a negative depth (the gap between them).
/// </summary>
internal static class Narrowphase
{
    public static bool Penetration(in WorldShape a, Vector3 da, in WorldShape b, Vector3 db, out Vector3 normal, out float depth) =>
        Penetration(a, da, b, db, 0f, out normal, out depth);

    public static bool Penetration(in WorldShape a, Vector3 da, in WorldShape b, Vector3 db, float margin, out Vector3 normal, out float depth)
    {
        bool aBox = a.kind == ShapeKind.Box, bBox = b.kind == ShapeKind.Box;
        if (!aBox && !bBox) return Rounded(a, da, b, db, margin, out normal, out depth);
        if (aBox && bBox) return BoxBox(a, da, b, db, margin, out normal, out depth);
        if (aBox) return BoxRounded(a, da, b.a + db, b.b + db, b.radius, margin, out normal, out depth);
        bool hit = BoxRounded(b, db, a.a + da, a.b + da, a.radius, margin, out normal, out depth);
        normal = -normal;
        return hit;
    }

    /// <summary>Two swept segments (capsules or spheres).</summary>
    static bool Rounded(in WorldShape a, Vector3 da, in WorldShape b, Vector3 db, float margin, out Vector3 normal, out float depth)
    {
        Vector3 pa, pb;
        if (a.upright && b.upright)
        {
            // Both vertical: the nearest points share a height wherever the height ranges meet.
            float aLo = a.a.Y + da.Y, aHi = a.b.Y + da.Y, bLo = b.a.Y + db.Y, bHi = b.b.Y + db.Y;
            float lo = MathF.Max(aLo, bLo), hi = MathF.Min(aHi, bHi);
            float ya, yb;
            if (lo <= hi) ya = yb = (lo + hi) * 0.5f;
            else if (aHi < bLo) { ya = aHi; yb = bLo; }
            else { ya = aLo; yb = bHi; }
            pa = new Vector3(a.a.X + da.X, ya, a.a.Z + da.Z);
            pb = new Vector3(b.a.X + db.X, yb, b.a.Z + db.Z);
        }
        else ClosestSegmentSegment(a.a + da, a.b + da, b.a + db, b.b + db, out pa, out pb);

        var d = pb - pa;
        float dist2 = d.LengthSquared();
        float r = a.radius + b.radius;
        float reach = r + margin;
        if (dist2 >= reach * reach) { normal = default; depth = 0; return false; }
        float dist = MathF.Sqrt(dist2);
        if (dist > 1e-6f) normal = d / dist;
        else
        {
            // Centres on top of each other: part them along the line between the shapes' middles, else along X.
            var mid = (b.a + b.b) * 0.5f + db - (a.a + a.b) * 0.5f - da;
            mid.Y = 0;
            normal = mid.LengthSquared() > 1e-12f ? Vector3.Normalize(mid) : Vector3.UnitX;
        }
        depth = r - dist;
        return true;
    }

    /// <summary>Closest points of two segments p1–q1 and p2–q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-10f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return; }
        if (a <= eps) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    static Vector3 ToLocal(in WorldShape box, Vector3 p)
    {
        var r = p - box.a;
        return new Vector3(Vector3.Dot(r, box.axisX), Vector3.Dot(r, box.axisY), Vector3.Dot(r, box.axisZ));
    }

    static Vector3 ToWorldDir(in WorldShape box, Vector3 v) => box.axisX * v.X + box.axisY * v.Y + box.axisZ * v.Z;

    /// <summary>A box against a swept segment; the normal points from the box to the segment.</summary>
    static bool BoxRounded(in WorldShape box, Vector3 dBox, Vector3 p0, Vector3 p1, float radius, float margin, out Vector3 normal, out float depth)
    {
        var b = box;
        b.a += dBox;
        var l0 = ToLocal(b, p0); var l1 = ToLocal(b, p1);
        var h = b.half;
        var seg = l1 - l0;
        float len2 = seg.LengthSquared();
        // The distance from the segment to a convex box is convex along the segment: alternating projections
        // between the two converge on the nearest pair, in a few rounds for the shapes met here.
        float t = len2 > 1e-12f ? Math.Clamp(-Vector3.Dot(l0, seg) / len2, 0f, 1f) : 0f;
        Vector3 p = l0, q = l0;
        if (MathF.Abs(seg.X) < 1e-6f && MathF.Abs(seg.Z) < 1e-6f)
        {
            // Along the box's own up axis (a unit standing on the ground, a weapon only turned about the vertical,
            // or a sphere): the nearest point of the segment is the height nearest the box's height range.
            float lo = MathF.Min(l0.Y, l1.Y), hi = MathF.Max(l0.Y, l1.Y);
            float y = hi < -h.Y ? hi : lo > h.Y ? lo : (MathF.Max(lo, -h.Y) + MathF.Min(hi, h.Y)) * 0.5f;
            p = new Vector3(l0.X, y, l0.Z);
            q = Vector3.Clamp(p, -h, h);
        }
        else for (int i = 0; i < 6; i++)
        {
            p = l0 + seg * t;
            q = Vector3.Clamp(p, -h, h);
            if (len2 <= 1e-12f) break;
            float nt = Math.Clamp(Vector3.Dot(q - l0, seg) / len2, 0f, 1f);
            if (MathF.Abs(nt - t) < 1e-6f) { t = nt; p = l0 + seg * t; q = Vector3.Clamp(p, -h, h); break; }
            t = nt;
        }
        var gap = p - q;
        float dist2 = gap.LengthSquared();
        if (dist2 > 1e-12f)
        {
            float reach = radius + margin;
            if (dist2 >= reach * reach) { normal = default; depth = 0; return false; }
            float dist = MathF.Sqrt(dist2);
            normal = ToWorldDir(b, gap / dist);
            depth = radius - dist;
            return true;
        }
        // The segment reaches inside the box: push it out through the nearest face.
        var smin = Vector3.Min(l0, l1); var smax = Vector3.Max(l0, l1);
        float best = float.PositiveInfinity;
        Vector3 n = Vector3.UnitY;
        for (int k = 0; k < 3; k++)
        {
            float hk = k == 0 ? h.X : k == 1 ? h.Y : h.Z;
            float lo = k == 0 ? smin.X : k == 1 ? smin.Y : smin.Z;
            float hi = k == 0 ? smax.X : k == 1 ? smax.Y : smax.Z;
            var axis = k == 0 ? b.axisX : k == 1 ? b.axisY : b.axisZ;
            float up = hk + radius - lo, down = hi + radius + hk;
            if (up < best) { best = up; n = axis; }
            if (down < best) { best = down; n = -axis; }
        }
        normal = n;
        depth = best;
        return true;
    }

    /// <summary>Two oriented boxes by separating axes; the normal is the axis of least overlap.</summary>
    static bool BoxBox(in WorldShape a, Vector3 da, in WorldShape b, Vector3 db, float margin, out Vector3 normal, out float depth)
    {
        var centre = (b.a + db) - (a.a + da);
        float best = float.PositiveInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = Axis(a, i);
            else if (i < 6) axis = Axis(b, i - 3);
            else
            {
                axis = Vector3.Cross(Axis(a, (i - 6) / 3), Axis(b, (i - 6) % 3));
                float l2 = axis.LengthSquared();
                if (l2 < 1e-8f) continue;   // parallel edges: the face axes already cover them
                axis /= MathF.Sqrt(l2);
            }
            float ra = Radius(a, axis), rb = Radius(b, axis);
            float c = Vector3.Dot(centre, axis);
            float overlap = ra + rb - MathF.Abs(c);
            if (margin > 0f ? overlap <= -margin : overlap <= 0f) { normal = default; depth = 0; return false; }
            if (overlap < best - 1e-6f)
            {
                best = overlap;
                bestAxis = c < 0 ? -axis : axis;
            }
        }
        normal = bestAxis;
        depth = best;
        return true;
    }

    static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.axisX : i == 1 ? s.axisY : s.axisZ;

    static float Radius(in WorldShape s, Vector3 axis) =>
        s.half.X * MathF.Abs(Vector3.Dot(s.axisX, axis)) + s.half.Y * MathF.Abs(Vector3.Dot(s.axisY, axis)) + s.half.Z * MathF.Abs(Vector3.Dot(s.axisZ, axis));
}
