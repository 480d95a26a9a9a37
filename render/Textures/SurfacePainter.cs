using System.Numerics;

namespace Warline.Render.Textures;

/// <summary>
/// Paints the surface textures materials name ("grass", "sand", ...). They are detail patterns around light grey
/// with small shifts of hue: the material's colour gives the surface its main colour, the texture its grain.
/// Every pattern tiles seamlessly, since materials repeat it by their tiling.
/// </summary>
internal static class SurfacePainter
{
    public const int Size = 256;

    public static readonly string[] Names = { "grass", "sand", "snow", "dirt", "drawground", "checker", "wood", "stone", "brick", "metal", "water" };

    /// <summary>Textures made for the ground (seen at a slant), as opposed to those for models and props.</summary>
    public static bool IsGround(string name) => name is "grass" or "sand" or "snow" or "dirt" or "drawground" or "checker" or "stone" or "water";

    public static PixelImage? Paint(string name) => name switch
    {
        "grass" => Grass(),
        "sand" => Sand(),
        "snow" => Snow(),
        "dirt" => Dirt(),
        "drawground" => DrawGround(),
        "checker" => Checker(),
        "wood" => Wood(),
        "stone" => Stone(),
        "brick" => Brick(),
        "metal" => Metal(),
        "water" => Water(),
        _ => null,
    };

    static Vector4 Grey(float v, float a = 1f) => new(v, v, v, a);

    static PixelImage Grass()
    {
        var img = new PixelImage(Size, Size);
        img.Fill((x, y) =>
        {
            float patch = TileableNoise.Fractal(x, y, Size, 4, 3, 11);
            float fine = TileableNoise.Fractal(x, y, Size, 32, 2, 12);
            float v = 0.78f + 0.16f * patch + 0.08f * fine;
            // Dry patches lean yellow, lush ones blue-green.
            float dry = Math.Clamp((TileableNoise.Fractal(x, y, Size, 3, 2, 13) - 0.5f) * 2.2f, -1f, 1f);
            return new Vector4(v * (1f + 0.08f * dry), v, v * (1f - 0.10f * dry), 1f);
        });
        // Blades: short strokes leaning a little, some darker, some catching the light.
        for (int k = 0; k < 2600; k++)
        {
            float x = TileableNoise.Hash(k, 1, 21) * Size, y = TileableNoise.Hash(k, 2, 21) * Size;
            float len = 3f + 4f * TileableNoise.Hash(k, 3, 21);
            float lean = (TileableNoise.Hash(k, 4, 21) - 0.5f) * 2.5f;
            bool light = TileableNoise.Hash(k, 5, 21) > 0.6f;
            var c = light ? new Vector4(1.0f, 1.0f, 0.9f, 0.55f) : new Vector4(0.5f, 0.62f, 0.5f, 0.45f);
            DrawWrappedLine(img, new Vector2(x, y), new Vector2(x + lean, y - len), 1.1f, c);
        }
        return img;
    }

    static PixelImage Sand()
    {
        var img = new PixelImage(Size, Size);
        img.Fill((x, y) =>
        {
            float warp = TileableNoise.Fractal(x, y, Size, 4, 2, 31);
            // Wind ripples: bands across the texture, bent by the noise; 6 whole waves keep it tileable.
            float ripple = MathF.Sin((y / (float)Size * 6f + warp * 1.5f) * MathF.Tau);
            float grain = TileableNoise.Hash(x, y, 32) - 0.5f;
            float v = 0.86f + 0.05f * ripple + 0.06f * grain + 0.06f * (TileableNoise.Fractal(x, y, Size, 8, 2, 33) - 0.5f);
            return new Vector4(v * 1.02f, v, v * 0.96f, 1f);
        });
        return img;
    }

    static PixelImage Snow()
    {
        var img = new PixelImage(Size, Size);
        img.Fill((x, y) =>
        {
            float drift = TileableNoise.Fractal(x, y, Size, 4, 3, 41);
            float v = 0.88f + 0.10f * drift;
            // Hollows in the snow take the sky's blue.
            var c = new Vector4(v * (0.96f + 0.04f * drift), v * (0.98f + 0.02f * drift), v, 1f);
            if (TileableNoise.Hash(x, y, 42) > 0.997f) c = Vector4.One;
            return c;
        });
        return img;
    }

    static PixelImage Dirt()
    {
        var img = new PixelImage(Size, Size);
        img.Fill((x, y) =>
        {
            float v = 0.72f + 0.2f * TileableNoise.Fractal(x, y, Size, 4, 4, 51) + 0.06f * (TileableNoise.Hash(x, y, 52) - 0.5f);
            return Grey(v);
        });
        for (int k = 0; k < 140; k++)
        {
            float x = TileableNoise.Hash(k, 1, 53) * Size, y = TileableNoise.Hash(k, 2, 53) * Size;
            float r = 1.2f + 2.5f * TileableNoise.Hash(k, 3, 53);
            float shade = 0.55f + 0.5f * TileableNoise.Hash(k, 4, 53);
            DrawWrappedDisc(img, x, y, r, Grey(shade, 0.7f));
        }
        return img;
    }

    /// <summary>
    /// The ground the player draws troops on: see-through inside with a faint grid, ringed by a solid dashed
    /// border, so the area stands out over whatever lies beneath it.
    /// </summary>
    static PixelImage DrawGround()
    {
        var img = new PixelImage(Size, Size);
        const int border = 10, cell = 32;
        img.Fill((x, y) =>
        {
            int edge = Math.Min(Math.Min(x, y), Math.Min(Size - 1 - x, Size - 1 - y));
            if (edge < border)
            {
                // Dashes run along the border: 24 px on, 8 px off.
                int along = (x < border || x >= Size - border) ? y : x;
                bool dash = (along + 4) % 32 < 24;
                return dash ? Grey(1f, 0.95f) : Grey(0.85f, 0.55f);
            }
            bool line = x % cell == 0 || y % cell == 0;
            return line ? Grey(1f, 0.6f) : Grey(0.95f, 0.32f);
        });
        return img;
    }

    static PixelImage Checker()
    {
        var img = new PixelImage(Size, Size);
        img.Fill((x, y) => ((x / (Size / 2)) + (y / (Size / 2))) % 2 == 0 ? Grey(0.95f) : Grey(0.62f));
        return img;
    }

    static PixelImage Wood()
    {
        var img = new PixelImage(Size, Size);
        const int planks = 4, plank = Size / planks;
        img.Fill((x, y) =>
        {
            int p = y / plank;
            // Grain: noise stretched along the plank, shifted per plank so neighbours differ.
            float grain = TileableNoise.Value(x / (float)Size * 2f, y / (float)Size * 24f, 2, 24, 61 + p);
            float rings = 0.5f + 0.5f * MathF.Sin((grain * 6f + y / (float)plank * 2f) * MathF.PI);
            float v = 0.70f + 0.14f * rings + 0.06f * (TileableNoise.Hash(p, 0, 62) - 0.5f);
            int inPlank = y % plank;
            if (inPlank < 2) v *= 0.55f;                                   // the gap between planks
            int joint = (int)(TileableNoise.Hash(p, 1, 63) * Size);
            if (Math.Abs(x - joint) < 2 || Math.Abs(x - joint - Size) < 2) v *= 0.6f; // plank ends
            return new Vector4(v * 1.03f, v, v * 0.95f, 1f);
        });
        return img;
    }

    static PixelImage Stone()
    {
        var img = new PixelImage(Size, Size);
        // Cobbles: the nearest of a jittered grid of centres, with darker mortar where two are nearly as near.
        const int grid = 5;
        img.Fill((x, y) =>
        {
            float u = x / (float)Size * grid, v = y / (float)Size * grid;
            float best = float.MaxValue, second = float.MaxValue;
            int bestId = 0;
            for (int gy = -1; gy <= 1; gy++)
                for (int gx = -1; gx <= 1; gx++)
                {
                    int cx = (int)MathF.Floor(u) + gx, cy = (int)MathF.Floor(v) + gy;
                    int wx = ((cx % grid) + grid) % grid, wy = ((cy % grid) + grid) % grid;
                    float px = cx + 0.2f + 0.6f * TileableNoise.Hash(wx, wy, 71);
                    float py = cy + 0.2f + 0.6f * TileableNoise.Hash(wx, wy, 72);
                    float d = (px - u) * (px - u) + (py - v) * (py - v);
                    if (d < best) { second = best; best = d; bestId = wx + wy * grid; }
                    else if (d < second) second = d;
                }
            float gap = MathF.Sqrt(second) - MathF.Sqrt(best);
            float tone = 0.72f + 0.18f * TileableNoise.Hash(bestId, 0, 73) + 0.08f * (TileableNoise.Fractal(x, y, Size, 16, 2, 74) - 0.5f);
            if (gap < 0.06f) tone *= 0.55f + 0.45f * (gap / 0.06f);
            return Grey(tone);
        });
        return img;
    }

    static PixelImage Brick()
    {
        var img = new PixelImage(Size, Size);
        const int rows = 8, cols = 4, rowH = Size / rows, colW = Size / cols;
        img.Fill((x, y) =>
        {
            int row = y / rowH;
            int shifted = x + (row % 2) * colW / 2;
            int col = (shifted / colW) % cols;
            bool mortar = y % rowH < 3 || shifted % colW < 3;
            if (mortar) return Grey(0.95f);
            float v = 0.62f + 0.14f * TileableNoise.Hash(col, row, 81) + 0.08f * (TileableNoise.Fractal(x, y, Size, 16, 2, 82) - 0.5f);
            return new Vector4(v * 1.05f, v * 0.92f, v * 0.88f, 1f);
        });
        return img;
    }

    static PixelImage Metal()
    {
        var img = new PixelImage(Size, Size);
        img.Fill((x, y) =>
        {
            // Brushed along x: fine noise stretched in one direction.
            float brush = TileableNoise.Value(x / (float)Size * 4f, y / (float)Size * 128f, 4, 128, 91);
            return Grey(0.8f + 0.12f * brush + 0.05f * (TileableNoise.Fractal(x, y, Size, 4, 2, 92) - 0.5f));
        });
        return img;
    }

    static PixelImage Water()
    {
        var img = new PixelImage(Size, Size);
        img.Fill((x, y) =>
        {
            float n = TileableNoise.Fractal(x, y, Size, 4, 3, 101);
            float caustic = MathF.Abs(MathF.Sin(n * 14f));
            float v = 0.78f + 0.16f * (1 - caustic) * (1 - caustic);
            return new Vector4(v * 0.95f, v, v * 1.04f, 1f);
        });
        return img;
    }

    static void DrawWrappedLine(PixelImage img, Vector2 a, Vector2 b, float width, Vector4 c)
    {
        // Drawn at every wrapped offset that touches the picture, so strokes cross the edges seamlessly.
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                var o = new Vector2(ox * Size, oy * Size);
                var pa = a + o;
                var pb = b + o;
                if (MathF.Max(pa.X, pb.X) < -2 || MathF.Min(pa.X, pb.X) > Size + 2 || MathF.Max(pa.Y, pb.Y) < -2 || MathF.Min(pa.Y, pb.Y) > Size + 2) continue;
                LineClipped(img, pa, pb, width, c);
            }
    }

    static void DrawWrappedDisc(PixelImage img, float x, float y, float r, Vector4 c)
    {
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                float cx = x + ox * Size, cy = y + oy * Size;
                if (cx + r < -1 || cx - r > Size + 1 || cy + r < -1 || cy - r > Size + 1) continue;
                DiscClipped(img, cx, cy, r, c);
            }
    }

    // PixelImage wraps coordinates itself; the clipped forms skip pixels outside the picture so the wrapped copies
    // above do not paint twice.
    static void LineClipped(PixelImage img, Vector2 a, Vector2 b, float width, Vector4 c)
    {
        float r = width * 0.5f;
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - r - 1)), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r - 1)), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                img.Blend(x, y, c, Math.Clamp(r - d + 0.5f, 0f, 1f));
            }
    }

    static void DiscClipped(PixelImage img, float cx, float cy, float radius, Vector4 c)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius - 1)), x1 = Math.Min(Size - 1, (int)MathF.Ceiling(cx + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius - 1)), y1 = Math.Min(Size - 1, (int)MathF.Ceiling(cy + radius + 1));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                img.Blend(x, y, c, Math.Clamp(radius - d + 0.5f, 0f, 1f));
            }
    }
}
