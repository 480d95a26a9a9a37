using System.Globalization;
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Hosting;

/// <summary>
/// Plays a script through the engine's input, one frame at a time, identically in the window and headless.
/// Waits count the engine's unscaled time, so a script replays the same way at any frame rate.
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
    string? clickRelease;

    public ScriptRunner(Engine engine, IScriptTarget target, IEnumerable<ScriptStep> steps)
    {
        this.engine = engine;
        this.target = target;
        this.steps = new Queue<ScriptStep>(steps);
    }

    public bool Finished => steps.Count == 0 && !dragging && waitUntil < 0 && !releasePending;

    /// <summary>Feeds this frame's input; call before each engine step.</summary>
    public void BeforeFrame()
    {
        double now = engine.Clock.UnscaledTimeDouble;
        if (releasePending)
        {
            engine.Input.SetMouseButton(0, false);
            releasePending = false;
            return;
        }
        if (dragging)
        {
            double t = dragEnd <= dragStart ? 1 : Math.Clamp((now - dragStart) / (dragEnd - dragStart), 0, 1);
            engine.Input.SetMousePosition(ToPixels(Vector2.Lerp(dragFrom, dragTo, (float)t)));
            if (t >= 1) { dragging = false; releasePending = true; }
            return;
        }
        if (waitUntil >= 0)
        {
            if (now < waitUntil) return;
            waitUntil = -1;
        }
        while (steps.Count > 0)
        {
            var step = steps.Dequeue();
            if (Run(step, now)) return;   // this step holds the frame
        }
    }

    /// <summary>Runs one step; true when the script must let frames pass before the next one.</summary>
    bool Run(ScriptStep step, double now)
    {
        var a = step.Args;
        switch (step.Verb)
        {
            case "wait":
                waitUntil = now + F(a[0]);
                return true;
            case "click":
            {
                var go = engine.FindByName(a[0]) ?? throw new ScriptException($"Script step '{step}': no active object named '{a[0]}'.");
                var centre = engine.Ui.ScreenCentreOf(go) ?? throw new ScriptException($"Script step '{step}': '{a[0]}' is not an interface element on screen.");
                engine.Input.SetMousePosition(centre);
                engine.Input.SetMouseButton(0, true);
                releasePending = true;
                return true;
            }
            case "down":
                engine.Input.SetMousePosition(ToPixels(new Vector2(F(a[0]), F(a[1]))));
                engine.Input.SetMouseButton(0, true);
                return true;
            case "move":
                engine.Input.SetMousePosition(ToPixels(new Vector2(F(a[0]), F(a[1]))));
                return true;
            case "up":
                engine.Input.SetMouseButton(0, false);
                return true;
            case "drag":
                dragFrom = new Vector2(F(a[0]), F(a[1]));
                dragTo = new Vector2(F(a[2]), F(a[3]));
                dragStart = now;
                dragEnd = now + F(a[4]);
                dragging = true;
                engine.Input.SetMousePosition(ToPixels(dragFrom));
                engine.Input.SetMouseButton(0, true);
                return true;
            case "key":
            {
                if (!Enum.TryParse<Input.KeyCode>(a[0], ignoreCase: true, out var key))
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

    /// <summary>Window fractions from the top left to pixels from the bottom left.</summary>
    Vector2 ToPixels(Vector2 fraction)
    {
        var s = engine.ScreenSize;
        return new Vector2(fraction.X * s.X, (1f - fraction.Y) * s.Y);
    }
}
