/*
 * Covers the command line from parsing to its effect on a headless run. The first test inspects
 * the parsed options directly; the others go through AppRun and judge the program by its exit
 * code, its two output streams and the files it leaves. Exit code 2 means the arguments were
 * refused, 1 that the run itself failed, and 0 success. State is read from the single JSON line
 * that a dump prints, which is why standard output must hold nothing else.
 */
using System.Text.Json.Nodes;
using Warline.App;

namespace Warline.Game.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        var c = CommandLine.Parse(new[]
        {
            "--scene", "castle", "--data-dir", "d", "--content", "c", "--seed", "42", "--fullscreen", "--size", "800x600",
            "--screenshot", "s.png", "--after", "2.5", "--headless", "--autoplay", "3", "--frames", "120", "--reset",
            "--pref", "coins=300", "--pref", "volume=0.5", "--dump", "--script", "wait 1; quit",
        });
        Assert.Equal("castle", c.Scene);
        Assert.True(c.SceneGiven);
        Assert.Equal("d", c.DataDir);
        Assert.Equal("c", c.ContentDir);
        Assert.Equal(42, c.Seed);
        Assert.True(c.Fullscreen);
        Assert.Equal((800, 600), (c.Width!.Value, c.Height!.Value));
        Assert.Equal("s.png", c.Screenshot);
        Assert.Equal(2.5f, c.ScreenshotAfter);
        Assert.True(c.Headless);
        Assert.Equal(3, c.Autoplay);
        Assert.Equal(120, c.Frames);
        Assert.True(c.Reset);
        // Repeated --pref options accumulate in the order given, and their values are still plain
        // text at this point.
        Assert.Equal(new[] { ("coins", "300"), ("volume", "0.5") }, c.Prefs);
        Assert.True(c.Dump);
        Assert.Equal("wait 1; quit", c.Script);
    }

    /// <summary>
    /// The cases cover unknown flags, missing values, wrong number formats, flags that need another
    /// one (--autoplay without --headless) and limits: 1e39 is beyond the range of a float, and
    /// 16385 is too large for either side of the window.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames -1")]
    [InlineData("--frames ten")]
    [InlineData("--seed 1.5")]
    [InlineData("--autoplay 3")]
    [InlineData("--headless --autoplay 0")]
    [InlineData("--pref coins")]
    [InlineData("--pref =3")]
    [InlineData("--pref volume=NaN")]
    [InlineData("--pref volume=Infinity")]
    [InlineData("--pref volume=-Infinity")]
    [InlineData("--pref volume=1e39")]
    [InlineData("--size 10x10")]
    [InlineData("--size big")]
    [InlineData("--size 99999x99999")]
    [InlineData("--size 16385x720")]
    [InlineData("--size 1280x16385")]
    [InlineData("--after soon")]
    [InlineData("headless")]
    public void A_bad_command_line_prints_the_usage_and_exits_2(string args)
    {
        using var app = new AppRun();
        // Splitting on spaces turns "--frames -1" into two arguments, so a case here cannot hold a
        // value that contains a space.
        var (code, output, errors) = app.Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Contains("Usage:", errors);
        // The usage text belongs on standard error alone, leaving standard output empty for
        // callers that read it.
        Assert.Equal("", output);
    }

    [Fact]
    public void A_headless_run_dumps_scene_frames_objects_and_the_store_as_one_json_line()
    {
        using var app = new AppRun();
        var (code, output, _) = app.Run("--headless", "--scene", "first", "--frames", "120", "--dump", "--data-dir", app.DataDir,
            "--pref", "coins=300", "--pref", "volume=2.5", "--pref", "name=Ada");

        Assert.Equal(0, code);
        // Exactly one line may appear, so a log message leaking to standard output fails here.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var dump = JsonNode.Parse(line)!.AsObject();
        Assert.Equal("first", (string)dump["scene"]!);
        Assert.Equal(120, (int)dump["frames"]!);
        // The expected count comes from the scene file, so editing the scene does not break the
        // test.
        Assert.Equal(CountObjects("first"), (int)dump["objects"]!);
        var prefs = dump["prefs"]!.AsObject();
        Assert.Equal(300, (int)prefs["coins"]!);
        // The text "300" must be stored as a number; 2.5 likewise becomes a float, while "Ada"
        // stays a string.
        Assert.Equal(System.Text.Json.JsonValueKind.Number, prefs["coins"]!.GetValueKind());
        Assert.Equal(2.5f, (float)prefs["volume"]!);
        Assert.Equal("Ada", (string)prefs["name"]!);
        Assert.IsType<JsonObject>(dump["texts"]);
        Assert.True(File.Exists(Path.Combine(app.DataDir, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(app.DataDir, "warline.log")));
    }

    [Fact]
    public void Reset_clears_the_store_before_the_scene_loads_and_prefs_apply_after_it()
    {
        using var app = new AppRun();
        // All three runs use the same data folder: this one fills the store, the next shows the
        // values survive, and the last resets it.
        Assert.Equal(0, app.Run("--headless", "--scene", "first", "--frames", "1", "--data-dir", app.DataDir, "--pref", "coins=5", "--pref", "levelno=2").code);

        var (_, kept, _) = app.Run("--headless", "--scene", "first", "--frames", "1", "--dump", "--data-dir", app.DataDir);
        Assert.Equal(5, (int)JsonNode.Parse(kept)!["prefs"]!["coins"]!);

        var (code, output, _) = app.Run("--headless", "--scene", "first", "--frames", "1", "--dump", "--reset", "--pref", "levelno=7", "--data-dir", app.DataDir);
        Assert.Equal(0, code);
        var prefs = JsonNode.Parse(output)!["prefs"]!.AsObject();
        // The missing coins prove the reset happened, and levelno 7 proves that --pref was applied
        // after it; the opposite order would have wiped both.
        Assert.False(prefs.ContainsKey("coins"));
        Assert.Equal(7, (int)prefs["levelno"]!);
    }

    [Fact]
    public void A_script_runs_headless_and_its_dump_step_prints_the_state()
    {
        using var app = new AppRun();
        // No --frames is given here, so the script's quit step is what ends the run.
        var (code, output, _) = app.Run("--headless", "--scene", "first", "--data-dir", app.DataDir, "--script", "wait 0.5; dump; wait 0.5; quit");
        Assert.Equal(0, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // 0.5 s at 60 frames a second: the dump comes with the 31st frame's input, after 30 frames have run.
        Assert.Equal(30, (int)JsonNode.Parse(line)!["frames"]!);
    }

    /// <summary>
    /// The second value is the text the error must contain, so the player learns which step or name
    /// was at fault.
    /// </summary>
    [Theory]
    [InlineData("click Nowhere", "'Nowhere'")]
    [InlineData("wait 0.1; hop 3", "hop 3")]
    [InlineData("key Hyperspace", "Hyperspace")]
    public void A_script_that_cannot_go_on_stops_the_run_with_exit_1(string script, string named)
    {
        using var app = new AppRun();
        var (code, _, errors) = app.Run("--headless", "--scene", "first", "--data-dir", app.DataDir, "--script", script);
        Assert.Equal(1, code);
        Assert.Contains("error:", errors);
        Assert.Contains(named, errors);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_a_clear_error()
    {
        using var app = new AppRun();
        var (code, _, errors) = app.Run("--headless", "--scene", "nowhere", "--frames", "1", "--data-dir", app.DataDir);
        Assert.Equal(1, code);
        // The message has to name the scene's path under the content folder, not just report a
        // failure.
        Assert.Contains("scenes/nowhere", errors);
    }

    /// <summary>Objects a scene file makes, children included, read straight from the file.</summary>
    static int CountObjects(string scene)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Platform.Hosting.ContentLocator.Find(), "scenes", scene + ".json")))!;
        // Counts each object plus its descendants: a parent with two childless children gives 1 +
        // 1 + 1 = 3. A missing "children" list is null and adds 0.
        static int Count(JsonArray? list) => list?.Sum(o => 1 + Count(o!["children"] as JsonArray)) ?? 0;
        return Count(root["objects"] as JsonArray);
    }
}
