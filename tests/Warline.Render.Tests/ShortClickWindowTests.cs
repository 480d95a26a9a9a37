using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Warline.Platform.Input;
using Warline.TestSupport;
using Xunit.Sdk;

namespace Warline.Render.Tests;

/// <summary>
/// A real window and real clicks and keys made through the X server's test extension: the window keeps only each
/// button's state when it is read, so on its own a click pressed and released between two reads is lost; reading
/// again part-way through a frame keeps one whose press and release straddle the read, and the watch on the
/// server's button events keeps one that falls wholly between two reads. Keys come through the window's queue.
/// </summary>
public sealed class ShortClickWindowTests
{
    const int Width = 320, Height = 240;

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XSync(nint display, bool discard);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(nint display, uint keycode, bool press, ulong delay);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [XTestWindowFact]
    public void A_click_that_comes_and_goes_between_two_reads_is_lost_and_a_read_between_its_press_and_release_keeps_it()
    {
        var display = OpenWindowThenDisplay("Warline short click");
        try
        {
            Assert.True(display != 0, "the X display could not be opened for the test extension");
            PointAtCentre(display);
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
            if (display != 0) XCloseDisplay(display);
        }
    }

    [XTestWindowFact]
    public void With_the_buttons_watched_a_click_between_two_reads_shows_where_it_was_pressed_and_then_released()
    {
        var display = OpenWindowThenDisplay("Warline short click");
        RaylibInput.WatchButtons();
        try
        {
            Assert.True(display != 0, "the X display could not be opened for the test extension");
            Assert.True(RaylibInput.WatchingButtons, "the mouse buttons could not be watched on this X server");
            var origin = Raylib.GetWindowPosition();
            var input = new InputState();
            // X numbers the buttons left, middle, right; the game left, right, middle.
            foreach (var (xButton, button) in new[] { (1u, 0), (3u, 1), (2u, 2) })
            {
                var pressAt = new Vector2(Width / 2, Height / 2);
                var releaseAt = pressAt + new Vector2(30, 20);
                MoveTo(display, origin + pressAt);
                Read(input);
                XTestFakeButtonEvent(display, xButton, true, 0);
                Settle(display);
                MoveTo(display, origin + releaseAt);
                XTestFakeButtonEvent(display, xButton, false, 0);
                Settle(display);
                Frame();
                Read(input);
                Assert.True(input.GetMouseButtonDown(button), $"button {button}: the click between two reads was lost");
                Assert.Equal(new Vector2(pressAt.X, Height - pressAt.Y), input.mousePosition);
                Read(input);
                Assert.True(input.GetMouseButtonUp(button), $"button {button}: the click's release never showed");
                Assert.Equal(new Vector2(releaseAt.X, Height - releaseAt.Y), input.mousePosition);
                Read(input);
                Assert.False(input.GetMouseButton(button) || input.GetMouseButtonDown(button), $"button {button}: the click came back");
            }

            // A press the window saw itself is not given a second time by the watch.
            MoveTo(display, origin + new Vector2(100, 100));
            Read(input);
            Button(display, press: true, 1);
            Read(input);
            Assert.True(input.GetMouseButtonDown(0), "a press held across a read was not seen");
            Button(display, press: false, 1);
            Read(input);
            Assert.True(input.GetMouseButtonUp(0), "the held press's release was not seen");
            for (int i = 0; i < 3; i++)
            {
                Read(input);
                Assert.False(input.GetMouseButtonDown(0), "a click the window showed itself came again");
            }

            // Outside the window (which then has no focus either) a click belongs to someone else, even if the pointer
            // comes back before the read.
            var screenW = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
            var outside = origin.X > 10 ? new Vector2(2, origin.Y + 10) : new Vector2(Math.Min(screenW - 2, origin.X + Width + 10), origin.Y + 10);
            MoveTo(display, outside);
            Button(display, press: true, 1);
            Button(display, press: false, 1);
            MoveTo(display, origin + new Vector2(50, 50));
            Read(input);
            Read(input);
            Assert.False(input.GetMouseButtonDown(0), "a click outside the window was given to the game");
        }
        finally
        {
            RaylibInput.StopWatchingButtons();
            Raylib.CloseWindow();
            if (display != 0) XCloseDisplay(display);
        }
    }

    [XTestWindowFact]
    public void A_key_tapped_between_two_reads_is_still_pressed()
    {
        var display = OpenWindowThenDisplay("Warline short key");
        try
        {
            Assert.True(display != 0, "the X display could not be opened for the test extension");
            PointAtCentre(display);
            Settle(display);
            var input = new InputState();
            Read(input);
            foreach (var (keysym, code) in new[] { (0x20ul, KeyCode.Space), (0xff1bul, KeyCode.Escape), (0x31ul, KeyCode.Alpha1) })
            {
                uint keycode = XKeysymToKeycode(display, keysym);
                Assert.True(keycode != 0, $"no key for {code} on this server");
                XTestFakeKeyEvent(display, keycode, true, 0);
                XTestFakeKeyEvent(display, keycode, false, 0);
                Settle(display);
                Read(input);
                Assert.True(input.GetKeyDown(code), $"{code} tapped between two reads was lost");
                Read(input);
                Assert.True(input.GetKeyUp(code), $"{code}'s release never showed");
                Assert.False(input.GetKey(code));
            }

            // A key held across reads is pressed once.
            uint space = XKeysymToKeycode(display, 0x20);
            XTestFakeKeyEvent(display, space, true, 0);
            Settle(display);
            Read(input);
            Assert.True(input.GetKeyDown(KeyCode.Space), "a key held across a read was not pressed");
            Read(input);
            Read(input);
            Assert.True(input.GetKey(KeyCode.Space) && !input.GetKeyDown(KeyCode.Space), "a held key was pressed again");
            XTestFakeKeyEvent(display, space, false, 0);
            Settle(display);
            Read(input);
            Assert.True(input.GetKeyUp(KeyCode.Space));
        }
        finally
        {
            Raylib.CloseWindow();
            if (display != 0) XCloseDisplay(display);
        }
    }

    /// <summary>A frame of the window: its events are read as the picture is shown, then copied into the input.</summary>
    static void Read(InputState input)
    {
        Frame();
        RaylibInput.Poll(input, Height);
        input.BeginFrame(0.2f);
    }

    static void MoveTo(nint display, Vector2 rootPosition)
    {
        XTestFakeMotionEvent(display, -1, (int)rootPosition.X, (int)rootPosition.Y, 0);
        Settle(display);
    }

    static void Button(nint display, bool press, uint button = 1)
    {
        XTestFakeButtonEvent(display, button, press, 0);
        Settle(display);
    }

    /// <summary>Lets the server handle the fake event and pass it on to the window's connection.</summary>
    // The window first: a server whose last client has gone resets, and refuses newcomers meanwhile.
    static nint OpenWindowThenDisplay(string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, title);
        return XOpenDisplay(0);
    }

    static void PointAtCentre(nint display)
    {
        var pos = Raylib.GetWindowPosition();
        XTestFakeMotionEvent(display, -1, (int)pos.X + Width / 2, (int)pos.Y + Height / 2, 0);
    }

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

/// <summary>
/// A window test that also needs the X server's test extension to make real clicks; Skipped where it is missing.
/// Found as a window test is, so that a display required but missing fails it without running it: opening the
/// window with no display to open it on would take the whole test process down.
/// </summary>
[XunitTestCaseDiscoverer("Warline.TestSupport.WindowFactDiscoverer", "Warline.TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class XTestWindowFactAttribute : FactAttribute
{
    public XTestWindowFactAttribute()
    {
        if (!Display.Available && !Display.Required) Skip = "needs a display: " + Display.Problem;
        else if (Display.Available && (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libXtst.so.6", out _))) Skip = "needs the X server's test extension (libXtst) to make real clicks";
    }
}
