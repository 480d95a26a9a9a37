using System.Numerics;
using Raylib_cs;
using Warline.Platform.Input;
using Warline.Render.Input;

namespace Warline.Render;

/// <summary>Copies the keyboard, mouse and first gamepad into the engine's input, with y measured from the bottom.</summary>
internal static class RaylibInput
{
    static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Plus, KeyboardKey.KpAdd),
        });
        return list.ToArray();
    }

    static readonly Dictionary<int, KeyCode> CodeOfKey = Keys.ToDictionary(k => (int)k.key, k => k.code);

    /// <summary>
    /// Copies the devices into the input. While a script owns the pointer the real mouse is left out: writing it
    /// and then the script's pointer each frame would look like a release and a fresh press every frame.
    /// </summary>
    public static void Poll(InputState input, float screenHeight, bool includeMouse = true)
    {
        if (includeMouse)
        {
            var m = Raylib.GetMousePosition();
            // Only a real movement takes the pointer back from the pad, which moves it between frames too.
            if (!mouseWritten || m != lastMouse || !input.PadPointerShown) input.SetMousePosition(new Vector2(m.X, screenHeight - m.Y));
            mouseWritten = true;
            lastMouse = m;
            for (int b = 0; b < 3; b++) input.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        }
        CatchShortClicks(input, screenHeight, includeMouse);
        // The window queues every key press, so a tap pressed and released between two reads is still a press;
        // a key held since the last read and pressed again is a new press too.
        for (int k; (k = Raylib.GetKeyPressed()) != 0;)
        {
            if (!CodeOfKey.TryGetValue(k, out var code)) continue;
            input.SetKey(code, false);
            input.SetKey(code, true);
        }
        foreach (var (code, key) in Keys) input.SetKey(code, Raylib.IsKeyDown(key));
        input.AddScroll(Raylib.GetMouseWheelMove());
        PollPad(input);
    }

    /// <summary>
    /// Fetches the window's pending events part-way through a frame and copies the devices again. The window keeps
    /// only each button's state at the moment it is read, so a click pressed and released between two reads is
    /// lost; at a low frame rate a whole click falls inside one frame, and reading more often while the frame is
    /// drawn catches it sooner (the input then shows it as a press, and its release on the next frame). Where the
    /// buttons are watched (<see cref="WatchButtons"/>) a click that still falls between two reads is caught there.
    /// </summary>
    public static void CatchUp(InputState input, float screenHeight, bool includeMouse = true)
    {
        Raylib.PollInputEvents();
        Poll(input, screenHeight, includeMouse);
    }

    static bool mouseWritten;
    static Vector2 lastMouse;

    // The window is one per process, and so is the watch on its buttons.
    static X11RawButtons? rawButtons;
    static ShortClickCatcher? catcher;
    static readonly List<RawButtonEvent> rawEvents = new();
    static readonly List<ShortClick> shortClicks = new();

    /// <summary>
    /// Starts watching the mouse buttons beside the window (on X: see <see cref="X11RawButtons"/>), so that a click
    /// pressed and released between two reads of the window is still a click. Elsewhere nothing changes.
    /// </summary>
    public static void WatchButtons()
    {
        StopWatchingButtons();
        rawButtons = X11RawButtons.TryOpen();
        catcher = rawButtons is null ? null : new ShortClickCatcher();
    }

    public static void StopWatchingButtons()
    {
        rawButtons?.Dispose();
        rawButtons = null;
        catcher = null;
    }

    /// <summary>True while the buttons are watched beside the window.</summary>
    public static bool WatchingButtons => rawButtons is not null;

    /// <summary>
    /// Adds the clicks the window missed since the last read. While a script owns the pointer the watch still
    /// keeps count, so the real mouse's clicks neither show nor come back later.
    /// </summary>
    static void CatchShortClicks(InputState input, float screenHeight, bool includeMouse)
    {
        if (rawButtons is null || catcher is null) return;
        rawEvents.Clear();
        rawButtons.Drain(rawEvents);
        // The server gives root-window places; the window's client area starts at its position.
        var origin = Raylib.GetWindowPosition();
        for (int i = 0; i < rawEvents.Count; i++) rawEvents[i] = rawEvents[i] with { Position = rawEvents[i].Position - origin };
        Span<bool> down = stackalloc bool[ShortClickCatcher.Buttons];
        for (int b = 0; b < down.Length; b++) down[b] = Raylib.IsMouseButtonDown((MouseButton)b);
        shortClicks.Clear();
        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        catcher.Read(rawEvents, down, size, includeMouse && Raylib.IsWindowFocused(), shortClicks);
        foreach (var c in shortClicks)
            input.AddShortClick(c.Button, new Vector2(c.PressedAt.X, screenHeight - c.PressedAt.Y), new Vector2(c.ReleasedAt.X, screenHeight - c.ReleasedAt.Y));
    }

    static readonly (KeyCode code, GamepadButton button)[] PadButtons =
    {
        (KeyCode.PadA, GamepadButton.RightFaceDown), (KeyCode.PadB, GamepadButton.RightFaceRight),
        (KeyCode.PadX, GamepadButton.RightFaceLeft), (KeyCode.PadY, GamepadButton.RightFaceUp),
        (KeyCode.PadLeftShoulder, GamepadButton.LeftTrigger1), (KeyCode.PadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.PadStart, GamepadButton.MiddleRight), (KeyCode.PadSelect, GamepadButton.MiddleLeft),
    };

    /// <summary>The first gamepad: its buttons as keys, its left stick (y up) for the pad pointer.</summary>
    static void PollPad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            input.SetPadStick(Vector2.Zero);
            foreach (var (code, _) in PadButtons) input.SetKey(code, false);
            return;
        }
        input.SetPadStick(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        foreach (var (code, button) in PadButtons) input.SetKey(code, Raylib.IsGamepadButtonDown(0, button));
    }
}
