using System.Numerics;
using System.Reflection;
using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Platform.Hosting;

/// <summary>
/// Runs the engine without a window at a fixed frame time. Tests, bots and benchmarks drive it: tick the real
/// frame loop, inject pointer and keys, click interface elements by name, read the state.
/// </summary>
public sealed class HeadlessHost : IFrameHost, IDisposable
{
    readonly RunLoop loop;

    public HeadlessHost(EngineOptions options, params Assembly[] gameAssemblies)
    {
        foreach (var a in gameAssemblies) ComponentTypes.Register(a);
        Engine = new Engine(options);
        Engine.Services.GetOrAdd<HostInfo>().Headless = true;
        loop = new RunLoop(Engine, this);
    }

    public Engine Engine { get; }

    /// <summary>Seconds of real time each tick stands for (60 frames a second by default).</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public bool QuitRequested => Engine.QuitRequested;

    /// <summary>Called with each dump a script asks for.</summary>
    public Action<string>? DumpWriter { get => loop.DumpWriter; set => loop.DumpWriter = value; }

    public void LoadScene(string name) => Engine.Scenes.LoadNow(name);

    public void RunScript(IEnumerable<ScriptStep> steps) => loop.StartScript(steps);

    public bool ScriptFinished => loop.ScriptFinished;

    /// <summary>Frames ticked so far.</summary>
    public int Frames => loop.Frames;

    /// <summary>Runs the loop as the window would, until the options' rules end it (the command line's headless run).</summary>
    public void Run(RunOptions options) => loop.Run(options);

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) loop.Frame();
    }

    /// <summary>Ticks until the condition holds (checked after each frame); false if it never did within maxTicks.</summary>
    public bool TickUntil(Func<bool> condition, int maxTicks)
    {
        for (int i = 0; i < maxTicks; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    public void TickSeconds(float seconds) => Tick(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime)));

    // ---- Input injection (screen pixels, origin bottom left) -------------------------------------

    public void PointerDown(Vector2 screen)
    {
        Engine.Input.SetMousePosition(screen);
        Engine.Input.SetMouseButton(0, true);
    }

    public void PointerMove(Vector2 screen) => Engine.Input.SetMousePosition(screen);

    public void PointerUp() => Engine.Input.SetMouseButton(0, false);

    /// <summary>A point given as fractions of the screen from the top left, as scripts give it.</summary>
    public Vector2 FromFraction(float x, float y) => new(x * Engine.ScreenSize.X, (1f - y) * Engine.ScreenSize.Y);

    /// <summary>Presses and releases the pointer over the centre of the named interface element; false if not on screen.</summary>
    public bool Click(string objectName)
    {
        var go = Engine.FindByName(objectName);
        if (go is null) return false;
        var centre = Engine.Ui.ScreenCentreOf(go);
        if (centre is null) return false;
        PointerDown(centre.Value);
        Tick();
        PointerUp();
        Tick();
        return true;
    }

    public void PressKey(Input.KeyCode key)
    {
        Engine.Input.SetKey(key, true);
        Engine.Input.SetKey(key, false);
        Tick();
    }

    public string Dump() => StateDump.ToJson(Engine);

    bool IFrameHost.CloseRequested => false;

    double IFrameHost.RealTime => loop.Frames * (double)FrameTime;

    float IFrameHost.BeginFrame(bool scriptOwnsPointer) => FrameTime;

    void IFrameHost.EndFrame(float frameTime, IReadOnlyList<string> pictures)
    {
        foreach (var file in pictures) Diagnostics.Log.Warn($"No window: screenshot '{file}' skipped.");
    }

    public void Dispose() => Engine.Shutdown();
}
