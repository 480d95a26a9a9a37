using Raylib_cs;
using Warline.Platform.Diagnostics;

namespace Warline.Render.Fonts;

/// <summary>
/// The shipped font (DejaVu Sans, regular and bold) rasterised at the sizes text is drawn at, so text at rest is
/// crisp. Sizes up to 72 px load exactly; larger ones in steps of 4 px, drawn scaled by a few percent at most.
/// <para>
/// Rasterising a size takes milliseconds, and a label that grows or shrinks (a tween) asks for a new size nearly
/// every frame. So a size is rasterised only once it has been asked for on <see cref="SteadyFrames"/> frames in a
/// row, and then on a background thread; until it is ready the nearest size already loaded is handed out and drawn
/// scaled. Only the very first size of each weight is rasterised on the spot, as there is nothing to scale yet.
/// Only the sizes used lately are kept.
/// </para>
/// </summary>
internal sealed class FontCache : IDisposable
{
    const int MaxFonts = 24;

    /// <summary>Frames in a row a size must be asked for before it is rasterised: a size a tween passes is not.</summary>
    public const int SteadyFrames = 3;

    static readonly int[] Codepoints = BuildCodepoints();

    byte[]? regular, bold;
    readonly Dictionary<(bool bold, int size), (Font font, long used)> fonts = new();
    readonly Dictionary<(bool bold, int size), (long last, int streak)> misses = new();
    readonly Dictionary<(bool bold, int size), Task<FontRaster>> jobs = new();
    readonly List<(bool bold, int size)> scratch = new();
    long frame;

    public FontCache(string fontsFolder)
    {
        regular = Read(Path.Combine(fontsFolder, "DejaVuSans.ttf"));
        bold = Read(Path.Combine(fontsFolder, "DejaVuSans-Bold.ttf")) ?? regular;
    }

    /// <summary>Sizes rasterised on the calling (drawing) thread so far.</summary>
    public int LoadsOnDrawingThread { get; private set; }

    /// <summary>Sizes rasterised in the background so far.</summary>
    public int LoadsInBackground { get; private set; }

    static byte[]? Read(string path)
    {
        if (File.Exists(path)) return File.ReadAllBytes(path);
        Log.Warn($"Font file {path} is missing; text uses Raylib's built-in font.");
        return null;
    }

    /// <summary>The pixel size a request is served at once that size is loaded.</summary>
    public static int LoadedSize(float size)
    {
        int s = Math.Max(6, (int)MathF.Round(size));
        return s <= 72 ? s : (s + 2) / 4 * 4;
    }

    /// <summary>Marks the end of a frame: sizes asked for on consecutive frames count as steady.</summary>
    public void NextFrame()
    {
        frame++;
        // Sizes finished in the background are taken in now even if nobody asked since, so their memory is owned.
        scratch.Clear();
        foreach (var (k, job) in jobs)
            if (job.IsCompleted) scratch.Add(k);
        foreach (var k in scratch) TakeFinished(k);
    }

    Font? TakeFinished((bool bold, int size) key)
    {
        var job = jobs[key];
        jobs.Remove(key);
        misses.Remove(key);
        if (!job.IsCompletedSuccessfully)
        {
            Log.Warn($"Font size {key.size} could not be rasterised: {job.Exception?.InnerException?.Message}");
            return null;
        }
        return Keep(key, job.Result.Upload(), background: true);
    }

    /// <summary>
    /// The font for a size: the size itself when loaded, else the nearest loaded size of the weight (the caller
    /// draws it at the size it asked for, scaled). Its <see cref="Font.BaseSize"/> says which it is.
    /// </summary>
    public Font Get(float size, bool bold)
    {
        var data = bold ? this.bold : regular;
        if (data is null) return Raylib.GetFontDefault();
        var key = (bold, LoadedSize(size));
        if (fonts.TryGetValue(key, out var e))
        {
            fonts[key] = (e.font, frame);
            return e.font;
        }
        if (jobs.TryGetValue(key, out var job) && job.IsCompleted && TakeFinished(key) is { } finished) return finished;
        if (!TryNearest(key, out var near))
        {
            // Nothing of this weight to scale from yet.
            misses.Remove(key);
            try
            {
                return Keep(key, FontRaster.Rasterise(data, key.Item2, Codepoints).Upload(), background: false);
            }
            catch (InvalidDataException ex)
            {
                Log.Warn($"The {(bold ? "bold" : "regular")} font could not be read ({ex.Message}); its text uses Raylib's built-in font.");
                if (bold) this.bold = null;
                else regular = null;
                return Raylib.GetFontDefault();
            }
        }
        NoteMiss(key, data);
        fonts[near] = (fonts[near].font, frame);
        return fonts[near].font;
    }

    void NoteMiss((bool bold, int size) key, byte[] data)
    {
        int streak = 1;
        if (misses.TryGetValue(key, out var m))
        {
            if (m.last == frame) return;
            if (m.last == frame - 1) streak = m.streak + 1;
        }
        misses[key] = (frame, streak);
        if (streak < SteadyFrames || jobs.ContainsKey(key)) return;
        int px = key.size;
        jobs[key] = Task.Run(() => FontRaster.Rasterise(data, px, Codepoints));
        if (misses.Count > 64) ForgetOldMisses();
    }

    void ForgetOldMisses()
    {
        scratch.Clear();
        foreach (var (k, v) in misses)
            if (v.last < frame - 1) scratch.Add(k);
        foreach (var k in scratch) misses.Remove(k);
    }

    // The loaded size of the same weight closest in ratio; a larger one counts as closer than a smaller one the same
    // ratio away, since shrinking a picture keeps it sharper than enlarging it.
    bool TryNearest((bool bold, int size) key, out (bool, int) best)
    {
        best = default;
        float bestCost = float.MaxValue;
        foreach (var k in fonts.Keys)
        {
            if (k.bold != key.bold) continue;
            float ratio = MathF.Log(k.size / (float)key.size);
            float cost = ratio >= 0f ? ratio : -2f * ratio;
            if (cost < bestCost) { bestCost = cost; best = k; }
        }
        return bestCost < float.MaxValue;
    }

    Font Keep((bool bold, int size) key, Font font, bool background)
    {
        if (background) LoadsInBackground++;
        else LoadsOnDrawingThread++;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (fonts.Count >= MaxFonts) EvictOldest();
        fonts[key] = (font, frame);
        return font;
    }

    // A font used this frame may still be waiting in the drawing batch, so only older ones go.
    void EvictOldest()
    {
        (bool, int)? oldest = null;
        long best = frame;
        foreach (var (k, v) in fonts)
            if (v.used < best) { best = v.used; oldest = k; }
        if (oldest is not { } o) return;
        Raylib.UnloadFont(fonts[o].font);
        fonts.Remove(o);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    /// <summary>The codepoints every size carries.</summary>
    internal static ReadOnlySpan<int> CodepointsLoaded => Codepoints;

    public void Dispose()
    {
        foreach (var v in fonts.Values) Raylib.UnloadFont(v.font);
        fonts.Clear();
        foreach (var job in jobs.Values)
        {
            // A size still being rasterised is waited for, so its memory is not left behind.
            try { job.Result.Free(); }
            catch (AggregateException) { }
        }
        jobs.Clear();
        misses.Clear();
    }
}
