/*
 * Covers pointer and key scripts from text to effect: ScriptParser turns text into steps of a verb
 * and its arguments, and ScriptRunner carries them out against the engine's input. The runner must
 * get BeforeFrame ahead of each engine Step, so that the game reads the script's input in that
 * same frame; tests that use Host.RunScript leave this to Tick. Syntax errors come out of the
 * parser at once, while an unknown key or a missing object comes to light only when its step runs.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

public class ScriptTests
{
    [Theory]
    [InlineData("wait 1.5", "wait", "1.5")]
    [InlineData("click Start Battle", "click", "Start Battle")]
    [InlineData("down 0.5 0.25", "down", "0.5|0.25")]
    [InlineData("move 1 0", "move", "1|0")]
    [InlineData("up", "up", "")]
    [InlineData("drag 0.1 0.2 0.3 0.4 1", "drag", "0.1|0.2|0.3|0.4|1")]
    [InlineData("key Space", "key", "Space")]
    [InlineData("screenshot out/shot 1.png", "screenshot", "out/shot 1.png")]
    [InlineData("  DUMP  ", "dump", "")]
    [InlineData("quit", "quit", "")]
    public void Steps_parse_into_verb_and_arguments(string text, string verb, string args)
    {
        var step = Assert.Single(ScriptParser.Parse(text, ';'));
        Assert.Equal(verb, step.Verb);
        // Expected arguments are joined with a bar because click and screenshot keep spaces inside
        // a single argument. An empty text needs its own case, since splitting it would give one
        // empty string and not an empty array.
        Assert.Equal(args.Length == 0 ? Array.Empty<string>() : args.Split('|'), step.Args);
    }

    [Theory]
    [InlineData("jump 1")]
    [InlineData("wait")]
    [InlineData("wait soon")]
    [InlineData("wait NaN")]
    [InlineData("down 0.5")]
    [InlineData("drag 0 0 1 1")]
    [InlineData("click")]
    [InlineData("up now")]
    [InlineData("wait 1; hop")]
    public void A_bad_step_is_an_error_that_quotes_it(string text)
    {
        var ex = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, ';'));
        // The faulty step is the last one in each case, so "wait 1; hop" must quote "hop".
        var bad = text.Split(';').Last().Trim();
        Assert.Contains(bad, ex.Message);
    }

    [Fact]
    public void A_script_file_has_a_step_a_line_with_comments_and_inline_steps_split_on_semicolons()
    {
        var file = Path.Combine(Path.GetTempPath(), "warline-script-" + Guid.NewGuid().ToString("N") + ".txt");
        // The text mixes both kinds of line ending and holds a comment, a blank line and two steps
        // on one line, none of which may add or lose a step.
        File.WriteAllText(file, "# a comment\r\nwait 1\n\ndown 0.1 0.2\r\nup; dump\n");
        try
        {
            Assert.Equal(new[] { "wait", "down", "up", "dump" }, ScriptParser.ParseArgument(file).Select(s => s.Verb));
        }
        finally { File.Delete(file); }
        // The same entry point takes the steps themselves when the argument is not the path of a
        // script file.
        Assert.Equal(new[] { "wait", "click", "quit" }, ScriptParser.ParseArgument("wait 0.5; click Play ; quit").Select(s => s.Verb));
    }

    /// <summary>Pointer state the game saw, frame by frame, for a script played through the engine's input.</summary>
    static List<string> Play(string script, bool backendOverwritesPointer, int frames = 12)
    {
        using var world = new TestWorld();
        world.Host.FrameTime = 0.1f;
        var engine = world.Engine;
        // With 1000 by 500 pixels, the fractions in the scripts turn into whole numbers that can
        // be compared as text.
        engine.ScreenSize = new Vector2(1000, 500);
        var runner = new ScriptRunner(engine, new RecordingScriptTarget(), ScriptParser.Parse(script, ';'));
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // The idle mouse is written before the script acts, so the script has the last word in
            // each frame.
            if (backendOverwritesPointer)
            {
                // What a window backend does every frame: copy the real, idle mouse in.
                engine.Input.SetMousePosition(new Vector2(3, 3));
                engine.Input.SetMouseButton(0, false);
            }
            runner.BeforeFrame();
            engine.Step(world.Host.FrameTime);
            var p = engine.Input.mousePosition;
            seen.Add($"{(engine.Input.GetMouseButton(0) ? "held" : "free")}@{p.X:0},{p.Y:0}");
        }
        return seen;
    }

    [Theory]
    [InlineData("down 0.5 0.25; wait 0.3; move 0.1 0.9; wait 0.2; up")]
    [InlineData("drag 0 0 1 1 0.5; wait 0.2")]
    public void A_script_plays_the_same_whether_or_not_a_backend_writes_the_pointer_each_frame(string script)
    {
        var headless = Play(script, backendOverwritesPointer: false);
        var window = Play(script, backendOverwritesPointer: true);
        Assert.Equal(headless, window);
        Assert.Contains(headless, s => s.StartsWith("held"));
    }

    /// <summary>
    /// Script positions are fractions measured from the top left, whereas the game reads pixels
    /// from the bottom left, so y is turned over on the way.
    /// </summary>
    [Fact]
    public void Pointer_steps_reach_the_game_in_screen_pixels_from_the_bottom_left()
    {
        var seen = Play("down 0.5 0.25; wait 0.3; move 0.1 0.9; wait 0.2; up", backendOverwritesPointer: false, frames: 8);
        // A quarter down 500 pixels is 125 from the top, hence 375 from the bottom.
        Assert.Equal("held@500,375", seen[0]);
        // By this frame the 0.3 s wait, three frames of 0.1 s, is over and the move has happened;
        // 0.9 down leaves 50 from the bottom.
        Assert.Equal("held@100,50", seen[4]);
        Assert.StartsWith("free", seen[7]);

        var drag = Play("drag 0 0 1 1 0.5", backendOverwritesPointer: false, frames: 9);
        Assert.Equal("held@0,500", drag[0]);
        Assert.Contains("held@1000,0", drag);
        Assert.StartsWith("free", drag[^1]);
        // Each frame of the drag is farther along than the one before.
        var xs = drag.TakeWhile(s => s.StartsWith("held")).Select(s => float.Parse(s.Split('@', ',')[1])).ToList();
        // Each x is compared with the one after it, and at least five held frames are required
        // because 0.5 s at 0.1 s a frame must show as a gradual movement and not a jump.
        Assert.True(xs.Zip(xs.Skip(1)).All(pair => pair.Second >= pair.First) && xs.Count >= 5, string.Join(" ", drag));
    }

    [Fact]
    public void A_key_step_is_a_press_of_one_frame_and_waits_count_real_time()
    {
        using var world = new TestWorld();
        world.Host.FrameTime = 0.1f;
        Time.timeScale = 0f;    // paused game: the script still goes on
        var target = new RecordingScriptTarget();
        var runner = new ScriptRunner(world.Engine, target, ScriptParser.Parse("wait 0.3; key Space; dump; quit", ';'));
        var downs = new List<int>();
        for (int i = 1; i <= 8; i++)
        {
            runner.BeforeFrame();
            world.Engine.Step(0.1f);
            if (Core.Input.GetKeyDown(Input.KeyCode.Space)) downs.Add(i);
        }
        // The wait fills frames 1 to 3, so the press falls in frame 4; a single entry shows that
        // it lasted no longer than that frame.
        Assert.Equal(new[] { 4 }, downs);
        Assert.Equal(new[] { "dump", "quit" }, target.calls);
        Assert.True(runner.Finished);
    }

    /// <summary>
    /// A number and a comma list are forms that .NET's own enum parsing accepts, so they must be
    /// turned away explicitly.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("Space,A")]
    [InlineData("Spacebar")]
    public void A_key_step_takes_a_key_by_its_name_only(string name)
    {
        using var world = new TestWorld();
        // Parsing succeeds here, because the key's name is looked up only when the step runs
        // inside Tick.
        world.Host.RunScript(ScriptParser.Parse($"key {name}", ';'));
        var ex = Assert.Throws<ScriptException>(() => world.Tick(2));
        Assert.Contains($"unknown key '{name}'", ex.Message);
    }

    [Fact]
    public void Clicking_an_object_that_is_not_there_stops_the_script_with_its_name()
    {
        using var world = new TestWorld();
        world.Host.RunScript(ScriptParser.Parse("wait 0.1; click Start Battle", ';'));
        var ex = Assert.Throws<ScriptException>(() => world.Tick(20));
        Assert.Contains("'Start Battle'", ex.Message);
    }
}
