/*
 * Paints small pictures in code, with no image files. Paint turns a key into one painter, and each
 * painter fills a new PixelImage, either by a formula per pixel or by laying discs, polygons and
 * lines over one another. Later shapes cover earlier ones, so the order of calls inside a painter
 * is part of the picture: dark outline first, then body, then highlights. Soldier is not reached
 * through a key and is called directly. Y grows downwards throughout, and nothing is cached here,
 * so asking twice paints twice.
 */
using System.Numerics;

namespace Warline.Render.Textures;

/// <summary>
/// Paints the interface's pictures by key: "white", "coin", the upgrade and button icons ("icon/energy",
/// "icon/gold", "icon/power", "icon/speed", "icon/back", "icon/lock"), the soft dot particles are made of, the
/// blob shadow, the round-ended "pill" behind short texts, the flat "panel" plate, and the stand-in unit picture shown when a portrait's template is missing.
/// </summary>
internal static class PicturePainter
{
    /// <summary>
    /// Side in pixels of the coin, the icons and the soldier. Their points and radii are mostly
    /// written out for 128, so changing this alone crops or pads the shapes instead of scaling
    /// them.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The same keys as the arms of Paint, kept in step by hand: a new picture needs an entry in
    /// both.
    /// </summary>
    public static readonly string[] Names = { "white", "coin", "icon/energy", "icon/gold", "icon/power", "icon/speed", "icon/back", "icon/lock", "particle", "blob", "pill", "panel" };

    static readonly Vector4 Outline = new(0.12f, 0.1f, 0.14f, 1f);

    /// <summary>
    /// Keys match exactly, case included; an unknown one gives null, which the caller has to
    /// handle.
    /// </summary>
    public static PixelImage? Paint(string key) => key switch
    {
        "white" => Solid(Vector4.One),
        "coin" => Coin(),
        "icon/energy" => Energy(),
        "icon/gold" => Gold(),
        "icon/power" => Power(),
        "icon/speed" => Speed(),
        "icon/back" => Back(),
        "icon/lock" => Lock(),
        "particle" => SoftDot(Vector4.One, 2.2f),
        "blob" => Blob(),
        "pill" => Pill(),
        "panel" => Solid(Vector4.One),   // a flat plate, tinted by its image: the hidden panel's buttons
        _ => null,
    };

    /// <summary>
    /// One colour looks the same at any stretch, so 4x4 pixels are enough.
    /// </summary>
    static PixelImage Solid(Vector4 c)
    {
        var img = new PixelImage(4, 4);
        img.Fill((_, _) => c);
        return img;
    }

    /// <summary>A white (or black) disc whose alpha falls off towards the edge; the exponent sets how soft.</summary>
    static PixelImage SoftDot(Vector4 c, float exponent)
    {
        const int n = 64;
        var img = new PixelImage(n, n);
        img.Fill((x, y) =>
        {
            // Pixel centres mapped to -1..1 across the image: x = 0 gives -0.984 and x = 63 gives
            // 0.984.
            float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
            // The corners lie further out than 1. Without the cap, 1 - d would turn negative there
            // and a fractional power of it would be NaN.
            float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
            // Only alpha fades, the colour stays whole. With exponent 2.2, halfway out (d = 0.5)
            // alpha is about 0.22.
            return c with { W = c.W * MathF.Pow(1 - d, exponent) };
        });
        return img;
    }

    /// <summary>The blob shadow: dark over its middle, fading smoothly to nothing at the rim.</summary>
    static PixelImage Blob()
    {
        const int n = 64;
        var img = new PixelImage(n, n);
        img.Fill((x, y) =>
        {
            float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // t stays 1 out to d = 0.35 and falls to 0 at the rim; the clamp also clears the
            // corners.
            float t = Math.Clamp((1f - d) / 0.65f, 0f, 1f);
            // Smoothstep is level at both ends, so no edge shows where the fade starts or stops.
            // At d = 0.675, t and alpha are both 0.5.
            return new Vector4(0, 0, 0, t * t * (3 - 2 * t));
        });
        return img;
    }

    /// <summary>A white bar with round ends, the backing of a short line of text (tinted by its image's colour).</summary>
    static PixelImage Pill()
    {
        const int w = 256, h = 40;
        const float r = h / 2f;
        var img = new PixelImage(w, h);
        img.Fill((x, y) =>
        {
            float px = x + 0.5f, py = y + 0.5f;
            // Distance to the nearest point of the centre line from x = 20 to 236. Between those
            // ends dx is 0 and only the height counts, which gives straight sides; beyond them it
            // gives the round caps.
            float dx = px - Math.Clamp(px, r, w - r), dy = py - r;
            // Half a pixel of slack smooths the edge: alpha is 0.5 exactly at the radius. The
            // middle of the top row is 19.5 away and stays fully opaque.
            float cover = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            return new Vector4(1, 1, 1, cover);
        });
        return img;
    }

    static PixelImage Coin()
    {
        var img = new PixelImage(Size, Size);
        const float c = Size / 2f;
        img.Disc(c, c + 3, 58, new Vector4(0.45f, 0.27f, 0.02f, 1f));          // rim in shadow, a little low
        img.Disc(c, c, 58, new Vector4(0.78f, 0.52f, 0.05f, 1f));              // rim
        for (int y = 0; y < Size; y++)                                          // face, lit from the top left
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp(48 - d + 0.5f, 0f, 1f);
                if (cover <= 0) continue;
                // 0.5 at the centre. On the face's rim dx + dy reaches about -68 at the top left
                // and +68 at the bottom right, so light runs from nearly 1 to nearly 0.
                float light = Math.Clamp(0.5f - (dx + dy) / 140f, 0f, 1f);
                img.Blend(x, y, Vector4.Lerp(new Vector4(0.93f, 0.66f, 0.08f, 1f), new Vector4(1f, 0.9f, 0.35f, 1f), light), cover);
            }
        Ring(img, c, c, 42, 2.5f, new Vector4(0.7f, 0.45f, 0.04f, 0.9f));
        Span<Vector2> star = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting straight up, alternate between radius 27 and
            // 11 to make a five-pointed star.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 27 : 11;
            star[i] = new Vector2(c + MathF.Cos(a) * r, c + 2 + MathF.Sin(a) * r);
        }
        img.Polygon(star, new Vector4(0.72f, 0.45f, 0.03f, 1f));
        // The dark star is already painted; the same points moved up and left carry the bright
        // one, leaving a dark edge at the lower right.
        for (int i = 0; i < 10; i++) star[i] -= new Vector2(1.5f, 2f);
        img.Polygon(star, new Vector4(1f, 0.86f, 0.3f, 1f));
        img.Line(new Vector2(c - 30, c - 22), new Vector2(c - 16, c - 36), 5, new Vector4(1, 1, 0.9f, 0.7f));   // glint
        return img;
    }

    static PixelImage Energy()
    {
        var img = new PixelImage(Size, Size);
        var drop = DropShape(64, 76, 36, 4);
        Stroke(img, drop, 9, Outline);
        img.Polygon(drop, new Vector4(0.85f, 0.25f, 0.85f, 1f));
        // Smaller and 4 lower than the outer drop, so the darker colour shows as a rim that is
        // thickest at the tip.
        var inner = DropShape(64, 80, 26, 4);
        img.Polygon(inner, new Vector4(0.98f, 0.45f, 0.95f, 1f));
        img.Disc(52, 78, 7, new Vector4(1, 1, 1, 0.75f));
        return img;
    }

    static PixelImage Gold()
    {
        var img = new PixelImage(Size, Size);
        for (int i = 0; i < 4; i++)
        {
            // From the bottom coin (y = 96) up to the top one (y = 48): each coin must cover the
            // back of the one below it.
            float y = 96 - i * 16;
            Ellipse(img, 64, y + 4, 44, 17, Outline);
            Ellipse(img, 64, y + 2, 40, 14, new Vector4(0.78f, 0.5f, 0.05f, 1f));
            Ellipse(img, 64, y - 2, 40, 14, new Vector4(1f, 0.8f, 0.2f, 1f));
            Ellipse(img, 64, y - 2, 28, 9, new Vector4(0.95f, 0.68f, 0.1f, 1f));
        }
        return img;
    }

    static PixelImage Power()
    {
        var img = new PixelImage(Size, Size);
        // A shield with a sword across it.
        Span<Vector2> shield = stackalloc Vector2[]
        {
            new(24, 22), new(64, 12), new(104, 22), new(100, 70), new(64, 114), new(28, 70),
        };
        Stroke(img, shield, 9, Outline);
        img.Polygon(shield, new Vector4(0.82f, 0.15f, 0.15f, 1f));
        Span<Vector2> half = stackalloc Vector2[] { new(64, 20), new(96, 28), new(92, 68), new(64, 104) };
        img.Polygon(half, new Vector4(0.95f, 0.3f, 0.25f, 1f));
        // Each wide dark line lies under a narrower coloured one: 11 under 6 leaves 2.5 pixels of
        // outline on either side.
        img.Line(new Vector2(40, 92), new Vector2(94, 30), 11, Outline);
        img.Line(new Vector2(42, 90), new Vector2(92, 32), 6, new Vector4(0.9f, 0.92f, 0.96f, 1f));
        img.Line(new Vector2(36, 76), new Vector2(58, 96), 10, Outline);
        img.Line(new Vector2(37, 77), new Vector2(57, 95), 5, new Vector4(1f, 0.78f, 0.2f, 1f));
        img.Line(new Vector2(38, 94), new Vector2(30, 102), 8, new Vector4(0.5f, 0.3f, 0.1f, 1f));
        return img;
    }

    static PixelImage Speed()
    {
        var img = new PixelImage(Size, Size);
        // Outlines first, so the second arrow's outline does not cut into the first arrow.
        var tris = new[]
        {
            new Vector2[] { new(18, 28), new(64, 64), new(18, 100) },
            new Vector2[] { new(62, 28), new(108, 64), new(62, 100) },
        };
        foreach (var tri in tris) Stroke(img, tri, 9, Outline);
        foreach (var tri in tris) img.Polygon(tri, new Vector4(0.98f, 0.98f, 0.98f, 1f));
        return img;
    }

    static PixelImage Back()
    {
        var img = new PixelImage(Size, Size);
        // The outline is concave where the head meets the shaft, so this relies on Polygon filling
        // non-convex shapes.
        Span<Vector2> arrow = stackalloc Vector2[]
        {
            new(14, 64), new(58, 22), new(58, 46), new(110, 46), new(110, 82), new(58, 82), new(58, 106),
        };
        Stroke(img, arrow, 9, Outline);
        img.Polygon(arrow, new Vector4(0.98f, 0.98f, 0.98f, 1f));
        return img;
    }

    static PixelImage Lock()
    {
        var img = new PixelImage(Size, Size);
        // A full ring serves as the shackle. The body, painted afterwards from y = 54 down, hides
        // its lower part.
        Ring(img, 64, 50, 26, 18, Outline);
        Ring(img, 64, 50, 26, 10, new Vector4(0.72f, 0.74f, 0.8f, 1f));
        Span<Vector2> body = stackalloc Vector2[] { new(26, 54), new(102, 54), new(102, 114), new(26, 114) };
        Stroke(img, body, 9, Outline);
        img.Polygon(body, new Vector4(0.95f, 0.7f, 0.15f, 1f));
        Span<Vector2> shine = stackalloc Vector2[] { new(30, 58), new(98, 58), new(98, 70), new(30, 70) };
        img.Polygon(shine, new Vector4(1f, 0.88f, 0.45f, 1f));
        img.Disc(64, 80, 8, Outline);
        img.Line(new Vector2(64, 82), new Vector2(64, 100), 7, Outline);
        return img;
    }

    /// <summary>
    /// The stand-in for a unit portrait: a helmeted head and shoulders, coloured or as a black silhouette.
    /// </summary>
    public static PixelImage Soldier(bool silhouette)
    {
        var img = new PixelImage(Size, Size);
        var body = silhouette ? new Vector4(0, 0, 0, 1) : new Vector4(0.2f, 0.42f, 0.85f, 1f);
        // A silhouette uses the body's black for every part, so both forms share exactly the same
        // shape.
        var skin = silhouette ? body : new Vector4(0.96f, 0.78f, 0.62f, 1f);
        var metal = silhouette ? body : new Vector4(0.7f, 0.72f, 0.78f, 1f);
        Span<Vector2> shoulders = stackalloc Vector2[] { new(20, 124), new(26, 92), new(46, 80), new(82, 80), new(102, 92), new(108, 124) };
        img.Polygon(shoulders, body);
        img.Disc(64, 56, 26, skin);
        // Painted after the head, to cover its upper part.
        Span<Vector2> helmet = stackalloc Vector2[] { new(36, 52), new(40, 34), new(64, 22), new(88, 34), new(92, 52) };
        img.Polygon(helmet, metal);
        img.Line(new Vector2(64, 24), new Vector2(64, 8), 6, metal);
        return img;
    }

    static Vector2[] DropShape(float cx, float cy, float r, float tipLift)
    {
        var pts = new List<Vector2>();
        // A circle's lower three quarters, closed by a point above it.
        for (int i = 0; i <= 28; i++)
        {
            // Sweeps from -45 to 225 degrees by way of 90, which is down here, so the open quarter
            // faces up.
            float a = -MathF.PI * 0.25f + i * MathF.PI * 1.5f / 28;
            pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        // The tip joins the arc's two ends, as the polygon closes itself. For (64, 76, 36, 4) it
        // lies at y = 76 - 36 - 4 - 16.2 = 19.8.
        pts.Add(new Vector2(cx, cy - r - tipLift - r * 0.45f));
        return pts.ToArray();
    }

    /// <summary>
    /// The lines are centred on the edges, so half the width stands outside the shape: 4.5 pixels
    /// for 9. Call it before filling the body, which then hides the inner half.
    /// </summary>
    static void Stroke(PixelImage img, ReadOnlySpan<Vector2> poly, float width, Vector4 c)
    {
        img.Polygon(poly, c);
        // j starts at the last point, so the closing edge is drawn too.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++) img.Line(poly[j], poly[i], width, c);
    }

    /// <summary>
    /// 48 short chords stand in for the circle, and the stroke straddles r: radius 26 with width 18
    /// covers about 17 to 35.
    /// </summary>
    static void Ring(PixelImage img, float cx, float cy, float r, float width, Vector4 c)
    {
        const int steps = 48;
        for (int i = 0; i < steps; i++)
        {
            float a0 = i * MathF.Tau / steps, a1 = (i + 1) * MathF.Tau / steps;
            img.Line(new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r), new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r), width, c);
        }
    }

    static void Ellipse(PixelImage img, float cx, float cy, float rx, float ry, Vector4 c)
    {
        // The 32 here, in the loop and in the angle step must change together. At the largest
        // radius used, 44, the straight sides stray only about 0.2 pixels from the curve.
        Span<Vector2> pts = stackalloc Vector2[32];
        for (int i = 0; i < 32; i++)
        {
            float a = i * MathF.Tau / 32;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }
        img.Polygon(pts, c);
    }
}
