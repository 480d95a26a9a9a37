using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Render;
using Color = Raylib_cs.Color;

namespace Warline.Render.Tests;

/// <summary>Opens a real window (Xvfb on CI) with the interface sample and looks at the picture it made.</summary>
public sealed class UiWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "warline-ui-window-" + Guid.NewGuid().ToString("N"));

    public UiWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [WindowTheory]
    // Window size, then points (top-left pixels) inside the Play button and inside the drop-down, clear of their
    // labels, and the top left corner of the coin picture, where the layout puts them.
    [InlineData(1280, 720, 115, 205, 1150, 335, 600, 200)]
    [InlineData(720, 1280, 95, 146, 440, 705, 486, 141)]
    public void The_interface_sample_draws_its_controls_where_the_layout_puts_them(int width, int height, int playX, int playY, int dropX, int dropY, int coinX, int coinY)
    {
        // The sample's controller is a game behaviour.
        Platform.Scenes.ComponentTypes.Register(typeof(Warline.Game.Sandbox.UiSampleController).Assembly);
        var shot = Path.Combine(dir, $"ui-{width}x{height}.png");
        int code = DesktopHost.Run(new DesktopSettings
        {
            Engine = new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = dir, LogToConsole = false },
            Scene = "ui-sample",
            Width = width,
            Height = height,
            Run = new RunOptions { ScreenshotFile = shot, ScreenshotAfter = 0.2f },
        });
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            // Not blank: a drawn interface has many colours.
            var colours = new HashSet<uint>();
            for (int y = 0; y < image.Height; y += 7)
                for (int x = 0; x < image.Width; x += 7)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            Assert.True(colours.Count > 20, $"only {colours.Count} colours: the picture looks blank");
            // The Play button's blue (#3B82C4) and the drop-down's light grey (#ECF0F1) at their places.
            AssertNear(Raylib.GetImageColor(image, playX, playY), 0x3B, 0x82, 0xC4);
            AssertNear(Raylib.GetImageColor(image, dropX, dropY), 0xEC, 0xF0, 0xF1);
            // The coin image (80 by 80) shows its picture, not a flat square.
            var inCoin = new HashSet<uint>();
            for (int y = 4; y < 80; y += 6)
                for (int x = 4; x < 80; x += 6)
                {
                    var c = Raylib.GetImageColor(image, coinX + x, coinY + y);
                    inCoin.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            Assert.True(inCoin.Count > 3, $"the coin image has {inCoin.Count} colours: its picture is not drawn");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static void AssertNear(Color c, int r, int g, int b)
    {
        int d = Math.Abs(c.R - r) + Math.Abs(c.G - g) + Math.Abs(c.B - b);
        Assert.True(d < 30, $"expected about ({r}, {g}, {b}), got ({c.R}, {c.G}, {c.B})");
    }
}
