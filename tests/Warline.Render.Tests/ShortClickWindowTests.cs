using System.Runtime.InteropServices;
using Raylib_cs;
using Warline.Platform.Input;
using Warline.TestSupport;

namespace Warline.Render.Tests;

/// <summary>
/// A real window and a real click made through the X server's test extension: the window keeps only each button's
/// state when it is read, so a click pressed and released between two reads is lost, and reading the devices again
/// part-way through a frame is what keeps a short click at a low frame rate.
/// </summary>
public sealed class ShortClickWindowTests
{
    const int Width = 320, Height = 240;

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XSync(nint display, bool discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [XTestWindowFact]
    public void A_click_that_comes_and_goes_between_two_reads_is_lost_and_a_read_between_its_press_and_release_keeps_it()
    {
        var display = XOpenDisplay(0);
        Assert.True(display != 0, "the X display could not be opened for the test extension");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "Warline short click");
        try
        {
            var pos = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)pos.X + Width / 2, (int)pos.Y + Height / 2, 0);
            Settle(display);
            Frame();

            // Pressed and released with no read between: the window never shows the button held.
            var lost = new InputState();
            Button(display, press: true);
            Button(display, press: false);
            Frame();
            RaylibInput.Poll(lost, Height);
            lost.BeginFrame(0.2f);
            Assert.False(lost.GetMouseButtonDown(0), "the window reported a click pressed and released between two reads");

            // A read part-way through the frame sees it held; the frame then shows the press, the next one the release.
            var kept = new InputState();
            RaylibInput.Poll(kept, Height);
            kept.BeginFrame(0.2f);
            Button(display, press: true);
            RaylibInput.CatchUp(kept, Height);
            Button(display, press: false);
            Frame();
            RaylibInput.Poll(kept, Height);
            kept.BeginFrame(0.2f);
            Assert.True(kept.GetMouseButtonDown(0), "the click pressed inside the frame was lost");
            kept.BeginFrame(0.2f);
            Assert.True(kept.GetMouseButtonUp(0), "the click's release never showed");
        }
        finally
        {
            Raylib.CloseWindow();
            XCloseDisplay(display);
        }
    }

    static void Button(nint display, bool press)
    {
        XTestFakeButtonEvent(display, 1, press, 0);
        Settle(display);
    }

    /// <summary>Lets the server handle the fake event and pass it on to the window's connection.</summary>
    static void Settle(nint display)
    {
        XSync(display, false);
        Thread.Sleep(30);
    }

    static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }
}

/// <summary>A window test that also needs the X server's test extension to make real clicks; Skipped where it is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class XTestWindowFactAttribute : FactAttribute
{
    public XTestWindowFactAttribute()
    {
        if (!Display.Available && !Display.Required) Skip = "needs a display: " + Display.Problem;
        else if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _)) Skip = "needs the X server's test extension (libXtst) to make real clicks";
    }
}
