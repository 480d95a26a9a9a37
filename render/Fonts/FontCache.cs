using Raylib_cs;
using Warline.Platform.Diagnostics;

namespace Warline.Render.Fonts;

/// <summary>
/// The shipped font (DejaVu Sans, regular and bold) rasterised at the sizes text is drawn at, so every size is
/// crisp. Sizes up to 72 px load exactly; larger ones in steps of 4 px, drawn scaled by a few percent at most.
/// Only the sizes used lately are kept.
/// </summary>
internal sealed class FontCache : IDisposable
{
    const int MaxFonts = 24;

    static readonly int[] Codepoints = BuildCodepoints();

    readonly byte[]? regular, bold;
    readonly Dictionary<(bool bold, int size), (Font font, long used)> fonts = new();
    long clock;

    public FontCache(string fontsFolder)
    {
        regular = Read(Path.Combine(fontsFolder, "DejaVuSans.ttf"));
        bold = Read(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf")) ?? regular;
    }

    static byte[]? Read(string path)
    {
        if (File.Exists(path)) return File.ReadAllBytes(path);
        Log.Warn($"Font file {path} is missing; text uses Raylib's built-in font.");
        return null;
    }

    /// <summary>The pixel size a request is served at.</summary>
    public static int LoadedSize(float size)
    {
        int s = Math.Max(6, (int)MathF.Round(size));
        return s <= 72 ? s : (s + 2) / 4 * 4;
    }

    public Font Get(float size, bool isBold)
    {
        var data = isBold ? bold : regular;
        if (data is null) return Raylib.GetFontDefault();
        int px = LoadedSize(size);
        clock++;
        if (fonts.TryGetValue((isBold, px), out var e))
        {
            fonts[(isBold, px)] = (e.font, clock);
            return e.font;
        }
        if (fonts.Count >= MaxFonts) EvictOldest();
        var font = Raylib.LoadFontFromMemory(".ttf", data, px, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        fonts[(isBold, px)] = (font, clock);
        return font;
    }

    void EvictOldest()
    {
        var oldest = default((bool, int));
        long best = long.MaxValue;
        foreach (var (k, v) in fonts)
            if (v.used < best) { best = v.used; oldest = k; }
        Raylib.UnloadFont(fonts[oldest].font);
        fonts.Remove(oldest);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var v in fonts.Values) Raylib.UnloadFont(v.font);
        fonts.Clear();
    }
}
