namespace Warline.Render.Textures;

/// <summary>
/// Smooth value noise that repeats every <c>period</c> lattice cells, so textures built from it tile without seams.
/// Fixed per seed; pictures come out the same on every start.
/// </summary>
internal static class TileableNoise
{
    /// <summary>Noise in 0..1 at (x, y) measured in lattice cells.</summary>
    public static float Value(float x, float y, int period, int seed) => Value(x, y, period, period, seed);

    /// <summary>Noise that repeats every <paramref name="periodX"/> cells across and <paramref name="periodY"/> down (stretched grain).</summary>
    public static float Value(float x, float y, int periodX, int periodY, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(xi, yi, periodX, periodY, seed), b = Lattice(xi + 1, yi, periodX, periodY, seed);
        float c = Lattice(xi, yi + 1, periodX, periodY, seed), d = Lattice(xi + 1, yi + 1, periodX, periodY, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Several octaves of <see cref="Value"/> over a picture of the given size, each octave doubling the period.</summary>
    public static float Fractal(int px, int py, int size, int basePeriod, int octaves, int seed)
    {
        float sum = 0, amp = 1, total = 0;
        int period = basePeriod;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(px * (float)period / size, py * (float)period / size, period, seed + o * 101) * amp;
            total += amp;
            amp *= 0.5f;
            period *= 2;
        }
        return sum / total;
    }

    /// <summary>A hash of integers to 0..1, the source of every "random" choice in generated pictures.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    static float Lattice(int x, int y, int periodX, int periodY, int seed)
    {
        x %= periodX; if (x < 0) x += periodX;
        y %= periodY; if (y < 0) y += periodY;
        return Hash(x, y, seed);
    }
}
