using System.Numerics;
using Warline.Platform.UI;

namespace Warline.Render;

/// <summary>
/// The triangles of an image in its own rectangle: the whole rectangle, or the filled part of it (horizontal,
/// vertical or radial from an origin). Kept free of any drawing call so the shapes can be checked without a window.
/// </summary>
internal static class UiRendererGeometry
{
    /// <summary>Appends the image's triangles (three vertices each) to <paramref name="into"/>.</summary>
    public static void Image(Rect r, ImageType type, FillMethod method, float amount, int origin, bool clockwise, List<UiRendererVertex> into)
    {
        // The component clamps already; clamp again so no caller can draw past the rectangle.
        amount = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (r.width <= 0f || r.height <= 0f) return;
        if (type == ImageType.Simple || amount >= 1f) { Quad(r, 0f, 0f, 1f, 1f, into); return; }
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == 1) Quad(r, 1f - amount, 0f, 1f, 1f, into);
                else Quad(r, 0f, 0f, amount, 1f, into);
                break;
            case FillMethod.Vertical:
                if (origin == 1) Quad(r, 0f, 1f - amount, 1f, 1f, into);
                else Quad(r, 0f, 0f, 1f, amount, into);
                break;
            case FillMethod.Radial360:
                Radial(r, amount, origin, clockwise, into);
                break;
        }
    }

    // The part of the rectangle between fractions (u0, v0) and (u1, v1) of its size.
    static void Quad(Rect r, float u0, float v0, float u1, float v1, List<UiRendererVertex> into)
    {
        var a = Vertex(r, u0, v0);
        var b = Vertex(r, u1, v0);
        var c = Vertex(r, u1, v1);
        var d = Vertex(r, u0, v1);
        into.Add(a); into.Add(b); into.Add(c);
        into.Add(a); into.Add(c); into.Add(d);
    }

    static UiRendererVertex Vertex(Rect r, float u, float v) => new(new Vector2(r.x + r.width * u, r.y + r.height * v), new Vector2(u, v));

    // A pie from the centre: from the origin's direction (bottom, right, top, left) through amount × 360 degrees.
    static void Radial(Rect r, float amount, int origin, bool clockwise, List<UiRendererVertex> into)
    {
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = clockwise ? -1f : 1f;   // y is up, so clockwise turns to smaller angles
        float sweep = 360f * amount;
        var centre = r.center;
        Span<float> steps = stackalloc float[6];
        int n = 0;
        steps[n++] = 0f;
        // The corners inside the sweep keep the pie's edge on the rectangle's border.
        Span<Vector2> corners = stackalloc Vector2[4] { r.min, new Vector2(r.xMax, r.y), r.max, new Vector2(r.x, r.yMax) };
        foreach (var corner in corners)
        {
            var d = corner - centre;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float s = Mod((angle - start) * dir, 360f);
            if (s > 0f && s < sweep) steps[n++] = s;
        }
        steps[n++] = sweep;
        steps[..n].Sort();
        var c = new UiRendererVertex(centre, new Vector2(0.5f, 0.5f));
        var previous = OnBorder(r, start + dir * steps[0]);
        for (int i = 1; i < n; i++)
        {
            var next = OnBorder(r, start + dir * steps[i]);
            into.Add(c); into.Add(previous); into.Add(next);
            previous = next;
        }
    }

    static float Mod(float x, float m) => ((x % m) + m) % m;

    // Where a ray from the centre at an angle (degrees) meets the rectangle's border.
    static UiRendererVertex OnBorder(Rect r, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        float tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        var p = r.center + d * MathF.Min(tx, ty);
        return new UiRendererVertex(p, new Vector2((p.X - r.x) / r.width, (p.Y - r.y) / r.height));
    }

    /// <summary>The rectangle the triangles cover when they are exactly the two of one rectangle, as <see cref="Image"/> makes it.</summary>
    public static bool IsRectangle(List<UiRendererVertex> v, out Rect r)
    {
        r = default;
        if (v.Count != 6) return false;
        var a = v[0].position;
        var c = v[2].position;
        if (v[3].position != a || v[4].position != c) return false;
        if (v[1].position != new Vector2(c.X, a.Y) || v[5].position != new Vector2(a.X, c.Y)) return false;
        r = new Rect(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
        return r.width > 0f && r.height > 0f;
    }

    /// <summary>
    /// An outline of a rectangle (four copies shifted by ±distance, each blended at <paramref name="alpha"/>) as the
    /// pieces where one, two or more copies overlap, each with the alpha that blending it once gives: the same picture
    /// with a fraction of the pixels. Pieces that <paramref name="hiddenInside"/> says lie under an opaque element are
    /// left out.
    /// </summary>
    public static void OutlinePieces(Rect r, Vector2 distance, float alpha, bool hiddenInside, List<(Rect piece, float alpha)> into)
    {
        into.Clear();
        float dx = MathF.Abs(distance.X), dy = MathF.Abs(distance.Y);
        Span<float> xs = stackalloc float[4] { r.x - dx, r.x + dx, r.xMax - dx, r.xMax + dx };
        Span<float> ys = stackalloc float[4] { r.y - dy, r.y + dy, r.yMax - dy, r.yMax + dy };
        xs.Sort();
        ys.Sort();
        for (int i = 0; i < 3; i++)
        {
            if (xs[i + 1] <= xs[i]) continue;
            for (int j = 0; j < 3; j++)
            {
                if (ys[j + 1] <= ys[j]) continue;
                var piece = new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                var centre = piece.center;
                if (hiddenInside && centre.X > r.x && centre.X < r.xMax && centre.Y > r.y && centre.Y < r.yMax) continue;
                int copies = 0;
                for (int sx = -1; sx <= 1; sx += 2)
                    for (int sy = -1; sy <= 1; sy += 2)
                    {
                        float ox = sx * dx, oy = sy * dy;
                        if (centre.X > r.x + ox && centre.X < r.xMax + ox && centre.Y > r.y + oy && centre.Y < r.yMax + oy) copies++;
                    }
                if (copies > 0) into.Add((piece, 1f - MathF.Pow(1f - alpha, copies)));
            }
        }
    }
}
