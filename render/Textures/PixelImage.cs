/*
 * Holds a picture as bytes and paints soft-edged shapes into it on the CPU. Disc, Line and Polygon
 * walk a box of pixels around the shape, work out how much of each pixel it covers and pass that
 * to Blend, which reads through Get, mixes and writes through Set. Fill skips the mixing and
 * overwrites. Get and Set both find their bytes through Index, so wrapping applies to the shapes
 * too, and one wider than the picture blends some pixels twice.
 */
using System.Numerics;

namespace Warline.Render.Textures;

/// <summary>An RGBA picture in managed memory, painted by code before it becomes a texture.</summary>
internal sealed class PixelImage
{
    public readonly int Width, Height;
    /// <summary>
    /// Row by row, four bytes a pixel in the order R, G, B, A; a new picture is transparent black.
    /// </summary>
    public readonly byte[] Rgba;

    public PixelImage(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public Vector4 Get(int x, int y)
    {
        int i = Index(x, y);
        return new Vector4(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]) / 255f;
    }

    /// <summary>Coordinates wrap around, so painting across an edge continues on the other side (tileable textures).</summary>
    public void Set(int x, int y, Vector4 c)
    {
        int i = Index(x, y);
        // The cast to byte truncates, so the added half makes it round: 0.5 becomes 128, and 1
        // becomes 255.5, stored as 255.
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        Rgba[i] = (byte)c.X;
        Rgba[i + 1] = (byte)c.Y;
        Rgba[i + 2] = (byte)c.Z;
        Rgba[i + 3] = (byte)c.W;
    }

    /// <summary>Paints a colour over a pixel with the colour's alpha times a coverage.</summary>
    public void Blend(int x, int y, Vector4 c, float coverage = 1f)
    {
        float a = Math.Clamp(c.W * coverage, 0f, 1f);
        if (a <= 0f) return;
        var dst = Get(x, y);
        float outA = a + dst.W * (1 - a);
        // Colours are stored without alpha multiplied in, hence the division: white at alpha 0.5
        // over an empty pixel stays white with alpha 0.5 instead of turning grey.
        var rgb = outA <= 0 ? Vector3.Zero : (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - a)) / outA;
        Set(x, y, new Vector4(rgb, outA));
    }

    public void Fill(Func<int, int, Vector4> paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Set(x, y, paint(x, y));
    }

    /// <summary>A filled disc with a soft one-pixel edge.</summary>
    public void Disc(float cx, float cy, float radius, Vector4 c)
    {
        int x0 = (int)MathF.Floor(cx - radius - 1), x1 = (int)MathF.Ceiling(cx + radius + 1);
        int y0 = (int)MathF.Floor(cy - radius - 1), y1 = (int)MathF.Ceiling(cy + radius + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Distance is taken from the pixel's centre. With radius 3, coverage is full up to
                // 2.5, half at 3 and gone at 3.5.
                Blend(x, y, c, Math.Clamp(radius - d + 0.5f, 0f, 1f));
            }
    }

    /// <summary>A thick line segment with round ends and a soft edge.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Vector4 c)
    {
        float r = width * 0.5f;
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1);
        var ab = b - a;
        // The floor avoids dividing by zero when both ends coincide; t is then 0 and the line
        // becomes a disc.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                Blend(x, y, c, Math.Clamp(r - d + 0.5f, 0f, 1f));
            }
    }

    /// <summary>A filled convex or concave polygon (even-odd rule), with edges softened by 4× supersampling.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Vector4 c)
    {
        if (points.Length < 3) return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        for (int y = (int)MathF.Floor(minY); y <= (int)MathF.Ceiling(maxY); y++)
            for (int x = (int)MathF.Floor(minX); x <= (int)MathF.Ceiling(maxX); x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 2; sy++)
                    for (int sx = 0; sx < 2; sx++)
                        if (Contains(points, new Vector2(x + 0.25f + 0.5f * sx, y + 0.25f + 0.5f * sy))) inside++;
                if (inside > 0) Blend(x, y, c, inside / 4f);
            }
    }

    /// <summary>
    /// Counts the edges to the right of p, the last point joining back to the first; an odd count
    /// is inside. The Y test takes one end as strict and the other not, so a corner shared by two
    /// edges isn't counted twice and level edges never reach the division.
    /// </summary>
    static bool Contains(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    int Index(int x, int y)
    {
        // The remainder keeps its sign in C#, so -1 in a picture 256 wide stays -1 until the width
        // is added, giving 255.
        x %= Width; if (x < 0) x += Width;
        y %= Height; if (y < 0) y += Height;
        return (y * Width + x) * 4;
    }
}
