using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Xunit.Abstractions;

namespace Warline.Render.Tests;

/// <summary>
/// Opens a real window (Xvfb on CI) on the first scene at the lowest and the highest quality level and looks at
/// the pictures: a lit ground under a sky, a shadow under the ball only where shadows are on, finer detail at the
/// top level.
/// </summary>
public sealed class SceneWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;

    readonly string dir = Path.Combine(Path.GetTempPath(), "warline-scene-window-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper output;

    public SceneWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Luminance samples of one screenshot of the first scene at a quality level.</summary>
    sealed class Shot
    {
        public required float[,] Lum;
        public required Raylib_cs.Color Sky, Ground;
        public required int Colours, W, H;
    }

    Shot Take(int level)
    {
        // The first scene's spinning shapes are a game behaviour.
        Platform.Scenes.ComponentTypes.Register(typeof(Warline.Game.UI.RotateSample).Assembly);
        var file = Path.Combine(dir, $"first-q{level}.png");
        int code = DesktopHost.Run(new DesktopSettings
        {
            Engine = new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = Path.Combine(dir, "data" + level), LogToConsole = false },
            Scene = "first",
            Width = Width,
            Height = Height,
            Run = new RunOptions { ScreenshotFile = file, ScreenshotAfter = 0.3f },
            PrepareStore = e => e.Quality.Level = level,
        });
        Assert.Equal(0, code);
        var image = Raylib.LoadImage(file);
        try
        {
            var lum = new float[image.Width, image.Height];
            var colours = new HashSet<uint>();
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    lum[x, y] = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                    if (x % 5 == 0 && y % 5 == 0) colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            return new Shot
            {
                Lum = lum,
                Colours = colours.Count,
                W = image.Width,
                H = image.Height,
                Sky = Raylib.GetImageColor(image, Width / 2, 20),
                Ground = Raylib.GetImageColor(image, Width / 2, Height - 30),
            };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static float Mean(float[,] lum, int x0, int y0, int x1, int y1)
    {
        float sum = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) sum += lum[x, y];
        return sum / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>Mean difference between neighbouring pixels: how much fine detail a region shows.</summary>
    static float Detail(float[,] lum, int x0, int y0, int x1, int y1)
    {
        float sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1 - 1; x++) { sum += MathF.Abs(lum[x + 1, y] - lum[x, y]); n++; }
        return sum / n;
    }

    [WindowFact]
    public void The_first_scene_renders_lit_and_differs_between_the_lowest_and_highest_quality()
    {
        var low = Take(0);
        var high = Take(5);
        foreach (var (shot, name) in new[] { (low, "level 0"), (high, "level 5") })
        {
            Assert.Equal((Width, Height), (shot.W, shot.H));
            Assert.True(shot.Colours > 200, $"{name}: only {shot.Colours} colours, the picture looks blank");
            // The camera's background colour (#8FC1E8) above the horizon, green grass in front.
            Assert.True(Math.Abs(shot.Sky.R - 0x8F) + Math.Abs(shot.Sky.G - 0xC1) + Math.Abs(shot.Sky.B - 0xE8) < 20, $"{name}: sky is ({shot.Sky.R}, {shot.Sky.G}, {shot.Sky.B})");
            Assert.True(shot.Ground.G > shot.Ground.R + 30 && shot.Ground.G > shot.Ground.B + 30, $"{name}: ground is ({shot.Ground.R}, {shot.Ground.G}, {shot.Ground.B})");
        }

        // The ball (which does not move) casts its shadow to its lower left; level 0 draws no shadows at all.
        float shadowLow = Mean(low.Lum, 598, 488, 624, 504), shadowHigh = Mean(high.Lum, 598, 488, 624, 504);
        // The grass in the foreground: level 0 draws at half size with quarter-size textures.
        float detailLow = Detail(low.Lum, 100, 580, 1180, 700), detailHigh = Detail(high.Lum, 100, 580, 1180, 700);
        output.WriteLine($"shadow area: level 0 {shadowLow:0.0}, level 5 {shadowHigh:0.0}; grass detail: level 0 {detailLow:0.00}, level 5 {detailHigh:0.00}");
        Assert.True(shadowHigh < shadowLow - 25, $"no shadow under the ball at level 5 ({shadowHigh:0.0} against {shadowLow:0.0} at level 0)");
        Assert.True(detailHigh > detailLow * 1.3f, $"level 5 shows no more detail than level 0 ({detailHigh:0.00} against {detailLow:0.00})");
    }

    [WindowFact]
    public void The_window_opens_at_the_size_it_had_last_time_unless_a_size_is_given()
    {
        Platform.Scenes.ComponentTypes.Register(typeof(Warline.Game.UI.RotateSample).Assembly);
        var data = Path.Combine(dir, "remember");
        (int, int) Run(int? w, int? h)
        {
            var file = Path.Combine(dir, "size.png");
            Assert.Equal(0, DesktopHost.Run(new DesktopSettings
            {
                Engine = new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = data, LogToConsole = false },
                Scene = "first",
                Width = w,
                Height = h,
                Run = new RunOptions { ScreenshotFile = file, ScreenshotAfter = 0f },
            }));
            var image = Raylib.LoadImage(file);
            var size = (image.Width, image.Height);
            Raylib.UnloadImage(image);
            return size;
        }

        Assert.Equal((1280, 720), Run(null, null));                       // first start: the default
        Assert.Equal((1280, 720), WindowSettingsFile.Load(data));
        WindowSettingsFile.Save(data, 800, 600);                          // as if the player had resized it
        Assert.Equal((800, 600), Run(null, null));
        Assert.Equal((640, 480), Run(640, 480));                          // --size wins for one run...
        Assert.Equal((800, 600), WindowSettingsFile.Load(data));          // ...and is not remembered
    }
}
