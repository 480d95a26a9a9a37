using System.Globalization;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Hosting;

/// <summary>
/// Plays a script through the engine's input, one frame at a time, identically in the window and headless.
/// Waits count the engine's unscaled time, so a script replays the same way at any frame rate. Once a script has
/// touched the pointer it owns it for the rest of the run: its position and button are written every frame, after
/// the backend has copied the real mouse in, so a window plays exactly what a headless run plays.
/// </summary>
public sealed class ScriptRunner
{
    readonly Engine engine;
    readonly IScriptTarget target;
    readonly Queue<ScriptStep> steps;
    double waitUntil = -1;
    // A drag in progress.
    Vector2 dragFrom, dragTo;
    double dragStart, dragEnd;
    bool dragging;
    bool releasePending;
    // The scripted pointer, in pixels from the bottom left.
    bool ownsPointer;
    Vector2 pointer;
    bool pointerHeld;

    public ScriptRunner(Engine engine, IScriptTarget target, IEnumerable<ScriptStep> steps)
    {
        this.engine = engine;
        this.target = target;
        this.steps = new Queue<ScriptStep>(steps);
    }

    public bool Finished => steps.Count == 0 && !dragging && waitUntil < 0 && !releasePending;

    /// <summary>Once the script has touched the pointer, the backend must leave the mouse to it.</summary>
    public bool OwnsPointer => ownsPointer;

    /// <summary>Feeds this frame's input; call before each engine step, after the backend's own input polling.</summary>
    public void BeforeFrame()
    {
        Advance(engine.Clock.UnscaledTimeDouble);
        if (ownsPointer)
        {
            engine.Input.SetMousePosition(pointer);
            engine.Input.SetMouseButton(0, pointerHeld);
        }
    }

    void Advance(double now)
    {
        if (releasePending)
        {
            pointerHeld = false;
            releasePending = false;
            return;
        }
        if (dragging)
        {
            double t = dragEnd <= dragStart ? 1 : Math.Clamp((now - dragStart) / (dragEnd - dragStart), 0, 1);
            if (Clock.Reached(now, dragEnd)) t = 1;
            Point(ToPixels(Vector2.Lerp(dragFrom, dragTo, (float)t)));
            if (t >= 1) { dragging = false; releasePending = true; }
            return;
        }
        if (waitUntil >= 0)
        {
            if (!Clock.Reached(now, waitUntil)) return;
            waitUntil = -1;
        }
        while (steps.Count > 0)
        {
            var step = steps.Dequeue();
            if (Run(step, now)) return;   // this step holds the frame
        }
    }

    void Point(Vector2 pixels)
    {
        ownsPointer = true;
        pointer = pixels;
    }

    void Press(bool held)
    {
        ownsPointer = true;
        pointerHeld = held;
    }

    /// <summary>Runs one step; true when the script must let frames pass before the next one.</summary>
    bool Run(ScriptStep step, double now)
    {
        var a = step.Args;
        switch (step.Verb)
        {
            case "wait":
                waitUntil = now + Seconds(a[0]);
                return true;
            case "click":
                {
                    var go = engine.FindByName(a[0]) ?? throw new ScriptException($"Script step '{step}': no active object named '{a[0]}'.");
                    var centre = engine.Ui.ScreenCentreOf(go) ?? throw new ScriptException($"Script step '{step}': '{a[0]}' is not an interface element on screen.");
                    Point(centre);
                    Press(true);
                    releasePending = true;
                    return true;
                }
            case "down":
                Point(ToPixels(new Vector2(F(a[0]), F(a[1]))));
                Press(true);
                return true;
            case "move":
                Point(ToPixels(new Vector2(F(a[0]), F(a[1]))));
                return true;
            case "up":
                Press(false);
                return true;
            case "drag":
                dragFrom = new Vector2(F(a[0]), F(a[1]));
                dragTo = new Vector2(F(a[2]), F(a[3]));
                dragStart = now;
                dragEnd = now + Seconds(a[4]);
                dragging = true;
                Point(ToPixels(dragFrom));
                Press(true);
                return true;
            case "key":
                {
                    // By name only: the parser would also take a number ("5" is not Alpha5) or a list of names.
                    if (!Enum.GetNames<Input.KeyCode>().Contains(a[0], StringComparer.OrdinalIgnoreCase)
                        || !Enum.TryParse<Input.KeyCode>(a[0], ignoreCase: true, out var key))
                        throw new ScriptException($"Script step '{step}': unknown key '{a[0]}'.");
                    engine.Input.SetKey(key, true);
                    engine.Input.SetKey(key, false);
                    return true;
                }
            case "screenshot":
                target.Screenshot(a[0]);
                return true;
            case "dump":
                target.Dump();
                return false;
            case "quit":
                target.Quit();
                steps.Clear();
                return true;
        }
        throw new ScriptException($"Unknown script step '{step}'.");
    }

    static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    static double Seconds(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Window fractions from the top left to pixels from the bottom left.</summary>
    Vector2 ToPixels(Vector2 fraction)
    {
        var s = engine.ScreenSize;
        return new Vector2(fraction.X * s.X, (1f - fraction.Y) * s.Y);
    }
}
