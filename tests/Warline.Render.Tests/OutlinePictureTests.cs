using System.Numerics;
using Raylib_cs;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.UI;
using Warline.Render.Textures;
using Xunit.Abstractions;

namespace Warline.Render.Tests;

/// <summary>
/// Outlines of rectangular elements are drawn as the pieces where the four shifted copies overlap, each blended
/// once: the game's own screens look the same as with the four copies (within the rounding of blending once rather
/// than several times), in landscape and portrait windows.
/// </summary>
public sealed class OutlinePictureTests : IDisposable
{
    /// <summary>Most a channel may differ: blending once rounds once, blending four times rounds four times.</summary>
    const int Rounding = 3;

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "warline-outline-picture-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;

    public OutlinePictureTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    HeadlessHost Game(int width, int height, bool playing)
    {
        GameStatic.isUndead = false;
        GameStatic.isCameraLocated = false;
        AdmobAds.admob = null;
        var host = new HeadlessHost(new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = dataDir, LogToConsole = false },
            typeof(GameManager).Assembly);
        host.Engine.ScreenSize = new Vector2(width, height);
        host.Engine.Prefs.SetInt("levelno", 5);
        host.Engine.Prefs.SetInt("isTutorailUpgradeOver", 1);
        host.Engine.Quality.Level = 2;
        host.Engine.Quality.LevelChosenForRun = true;
        host.LoadScene("game");
        Assert.True(host.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready, 600),
            "the game scene never became ready");
        if (playing)
        {
            Assert.True(host.Click("Play Button"), "no Play button to click");
            Assert.True(host.TickUntil(() => GameStatic.isCameraLocated, 300), "the camera never reached its play framing");
        }
        // Long enough for every tween of the screen to come to rest.
        host.Tick(120);
        return host;
    }

    [WindowTheory]
    [InlineData(1280, 720, false)]
    [InlineData(720, 1280, false)]
    [InlineData(1280, 720, true)]
    public void The_game_screens_look_the_same_with_outlines_drawn_in_pieces(int width, int height, bool playing)
    {
        using var host = Game(width, height, playing);
        var engine = host.Engine;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "outline pictures");
        TextDrawer.Initialise(engine.Content.RootPath);
        var textures = new TextureLibrary();
        try
        {
            var ui = UiRenderer.For(engine);
            ui.TextureFor = key => textures.Get(key);
            ui.FontFor = (size, bold) => (TextDrawer.FontFor(size, bold), 0f);
            // Fonts settle first: every size on the screen rasterised, none drawn scaled from another.
            for (int i = 0; i < 8; i++) { Draw(engine); Thread.Sleep(40); }

            ui.OutlinesAsFourCopies = true;
            var copies = Draw(engine);
            ui.OutlinesAsFourCopies = false;
            var pieces = Draw(engine);
            var outlines = engine.FindObjectsOfType<Outline>();
            foreach (var o in outlines) o.enabled = false;
            var bare = Draw(engine);
            foreach (var o in outlines) o.enabled = true;

            int outlined = 0, worst = 0, differ = 0;
            for (int i = 0; i < copies.Length; i++)
            {
                if (Distance(copies[i], bare[i]) > 8) outlined++;
                int d = Distance(copies[i], pieces[i]);
                if (d > 0) differ++;
                worst = Math.Max(worst, d);
            }
            output.WriteLine($"{outlines.Count} outlines, {outlined} px outlined, {differ} px differ by at most {worst}");
            Assert.True(outlined > 2000, $"only {outlined} pixels carry an outline: the outlines are not drawn");
            Assert.True(worst <= Rounding, $"a pixel differs by {worst} in a channel ({differ} pixels differ at all)");
        }
        finally
        {
            textures.Dispose();
            TextDrawer.Shutdown();
            Raylib.CloseWindow();
        }
    }

    static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    // The interface alone on a plain background, so that nothing but it can differ.
    static Raylib_cs.Color[] Draw(Engine engine) => SceneRendererWindow.Picture(() =>
    {
        Raylib.ClearBackground(new Raylib_cs.Color(90, 140, 200, 255));
        UiRenderer.Draw(engine);
    });
}
