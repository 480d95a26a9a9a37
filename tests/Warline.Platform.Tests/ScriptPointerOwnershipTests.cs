/*
 * Plays a scripted press, hold and release while an idle mouse is polled as a window would do it,
 * and checks that the game sees a single press. Each frame runs in a fixed order: the idle mouse
 * is copied in unless the runner owns the pointer, then the script acts, then the engine steps.
 */
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

public class ScriptPointerOwnershipTests
{
    sealed class NoTarget : IScriptTarget
    {
        public void Screenshot(string file) { }
        public void Dump() { }
        public void Quit() { }
    }

    sealed class PressCounter : Behaviour
    {
        public int presses;
        /// <summary>
        /// An idle copy during the hold would release the button, and the next scripted hold could
        /// then count as a new press.
        /// </summary>
        protected override void Update() { if (Core.Input.GetMouseButtonDown(0)) presses++; }
    }

    [Fact]
    public void A_held_scripted_press_is_one_press_when_the_window_backend_polls_the_idle_mouse_too()
    {
        var root = Path.Combine(Path.GetTempPath(), "warline-own-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        File.WriteAllText(Path.Combine(root, "content", "scenes", "empty.json"), """{ "objects": [] }""");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = Path.Combine(root, "content"), DataDirectory = Path.Combine(root, "data"), LogToConsole = false });
        host.LoadScene("empty");
        var counter = new GameObject("Counter").AddComponent<PressCounter>();
        var runner = new ScriptRunner(host.Engine, new NoTarget(), ScriptParser.Parse("down 0.5 0.5; wait 0.5; up", ';'));
        // Sixty frames make one second, enough for the 0.5 s wait and the release.
        for (int frame = 0; frame < 60; frame++)
        {
            // What the window does each frame: copy the real (idle) mouse unless the script owns the pointer.
            if (!runner.OwnsPointer) host.Engine.Input.SetMouseButton(0, false);
            runner.BeforeFrame();
            host.Engine.Step(1f / 60f);
        }
        Assert.Equal(1, counter.presses);
    }
}
