using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Warline.Platform.Hosting;
using Warline.Render.Fonts;

namespace Warline.Render.Tests;

/// <summary>
/// Text that grows or shrinks (a tween) asks for a new pixel size nearly every frame: those sizes are drawn scaled
/// from one already loaded and never rasterised while the frame is drawn, and a size that holds still becomes its
/// own font, the same picture as loading it in one go.
/// </summary>
public sealed class FontCacheTests
{
    const int Width = 320, Height = 120;

    static string FontsFolder => Path.Combine(ContentLocator.Find(), "fonts");

    static void InWindow(Action body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "font cache");
        try { body(); }
        finally { Raylib.CloseWindow(); }
    }

    // Frames go by until the size asked for comes back as itself (a rasteriser on another thread finishes it).
    static Font HoldUntilLoaded(FontCache cache, float size, bool bold)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var font = cache.Get(size, bold);
            cache.NextFrame();
            if (font.BaseSize == FontCache.LoadedSize(size)) return font;
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException($"size {size} never came back as its own font");
            Thread.Sleep(5);
        }
    }

    [WindowTheory]
    // A fast pop-in (a new size every frame), and a slower one (each size held for two frames).
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, FontCache.SteadyFrames - 1)]
    public void Sizes_a_tween_passes_through_are_drawn_from_a_loaded_size_and_never_rasterised(bool bold, int framesPerSize)
    {
        InWindow(() =>
        {
            using var cache = new FontCache(FontsFolder);
            var rest = HoldUntilLoaded(cache, 40, bold);
            Assert.Equal(1, cache.LoadsOnDrawingThread);
            for (float size = 7; size <= 40; size += 1.5f)
                for (int f = 0; f < framesPerSize; f++)
                {
                    var font = cache.Get(size, bold);
                    cache.NextFrame();
                    Assert.Equal(rest.Texture.Id, font.Texture.Id);
                }
            // Nothing new was made for the tween, now or in the background.
            Thread.Sleep(50);
            cache.NextFrame();
            Assert.Equal(1, cache.LoadsOnDrawingThread);
            Assert.Equal(0, cache.LoadsInBackground);
        });
    }

    [WindowFact]
    public void A_size_that_holds_still_is_rasterised_in_the_background_and_then_drawn_as_itself()
    {
        InWindow(() =>
        {
            using var cache = new FontCache(FontsFolder);
            HoldUntilLoaded(cache, 20, bold: false);
            var first = cache.Get(31, bold: false);
            Assert.Equal(20, first.BaseSize);
            var own = HoldUntilLoaded(cache, 31, bold: false);
            Assert.Equal(31, own.BaseSize);
            Assert.Equal(1, cache.LoadsOnDrawingThread);
            Assert.Equal(1, cache.LoadsInBackground);
            // Sizes above 72 px load in steps of 4.
            Assert.Equal(100, HoldUntilLoaded(cache, 99.2f, bold: false).BaseSize);
        });
    }

    [WindowTheory]
    // Loaded 20 and 40: the nearest by ratio, a larger size preferred over a smaller one the same ratio away.
    [InlineData(22f, 20)]
    [InlineData(27f, 40)]
    [InlineData(34f, 40)]
    [InlineData(10f, 20)]
    [InlineData(60f, 40)]
    public void A_size_not_loaded_yet_is_served_by_the_nearest_loaded_one(float asked, int served)
    {
        InWindow(() =>
        {
            using var cache = new FontCache(FontsFolder);
            HoldUntilLoaded(cache, 20, bold: true);
            HoldUntilLoaded(cache, 40, bold: true);
            Assert.Equal(served, cache.Get(asked, bold: true).BaseSize);
            // The other weight has nothing to borrow from: its first size is made at once.
            Assert.Equal(FontCache.LoadedSize(asked), cache.Get(asked, bold: false).BaseSize);
        });
    }

    [WindowTheory]
    [InlineData(false, 17)]
    [InlineData(true, 44)]
    public void A_background_rasterised_size_draws_the_same_pixels_as_loading_it_in_one_go(bool bold, int size)
    {
        InWindow(() =>
        {
            using var cache = new FontCache(FontsFolder);
            HoldUntilLoaded(cache, size + 10, bold);
            var background = HoldUntilLoaded(cache, size, bold);
            Assert.Equal(1, cache.LoadsInBackground);
            var ttf = File.ReadAllBytes(Path.Combine(FontsFolder, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf"));
            var cps = FontCache.CodepointsLoaded.ToArray();
            var oneGo = Raylib.LoadFontFromMemory(".ttf", ttf, size, cps, cps.Length);
            Raylib.SetTextureFilter(oneGo.Texture, TextureFilter.Bilinear);
            try
            {
                const string text = "Level 21 ÄÖü €…→ 5+ Gold";
                var expected = Draw(oneGo, text, size);
                var actual = Draw(background, text, size);
                int inked = expected.Count(c => c.R > 128);
                Assert.True(inked > 100, $"only {inked} inked pixels: the text was not drawn");
                int differ = 0;
                for (int i = 0; i < expected.Length; i++)
                    if (!expected[i].Equals(actual[i])) differ++;
                Assert.Equal(0, differ);
            }
            finally
            {
                Raylib.UnloadFont(oneGo);
            }
        });
    }

    static Raylib_cs.Color[] Draw(Font font, string text, float size) => SceneRendererWindow.Picture(() =>
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTextEx(font, text, new Vector2(4, 10), size, 0, Raylib_cs.Color.White);
        // Scaled down too: the atlas's padding and filtering come into play.
        Raylib.DrawTextEx(font, text, new Vector2(4, 70), size * 0.7f, 0, Raylib_cs.Color.White);
    });
}
