using Warline.Platform.Hosting;

namespace Warline.Platform.Tests;

/// <summary>The rules that end a run, shared by the window and the headless host, over a host that draws nothing.</summary>
public class RunLoopTests
{
    /// <summary>A host whose frames are a tenth of a second of real time; the window closes after a given frame.</summary>
    sealed class FakeWindow : IFrameHost
    {
        public int closeAfter = int.MaxValue;
        public int shown;
        public readonly List<string> pictures = new();

        public bool CloseRequested => shown >= closeAfter;
        public double RealTime => shown * 0.1;
        public float BeginFrame(bool scriptOwnsPointer) => 0.1f;

        public void EndFrame(float frameTime, IReadOnlyList<string> pictures)
        {
            shown++;
            this.pictures.AddRange(pictures);
        }
    }

    // frames, default, script, picture after seconds (-1 none), window closes after, frames run, pictures taken
    [Theory]
    [InlineData(-1, 7, "", -1, -1, 7, 0)]                       // nothing else ends it: the default length
    [InlineData(-1, -1, "", -1, 12, 12, 0)]                     // the window's run lasts until it is closed
    [InlineData(5, 7, "", -1, -1, 5, 0)]                        // --frames wins over the default
    [InlineData(0, 7, "", -1, -1, 0, 0)]                        // zero frames steps none
    [InlineData(-1, 7, "wait 0.35", -1, -1, 5, 0)]              // a script ends the run when it has played out
    [InlineData(9, 7, "wait 0.35", -1, -1, 9, 0)]               // --frames outlasts a short script
    [InlineData(3, 7, "wait 0.35", -1, -1, 3, 0)]               // ... and cuts a long one short
    [InlineData(-1, 7, "wait 0.1; quit; wait 5", -1, -1, 2, 0)] // quit ends it at once
    [InlineData(-1, -1, "", 0.5, -1, 6, 1)]                     // the timed picture ends the run
    [InlineData(-1, -1, "", 0, -1, 3, 1)]                       // ... though never before the third frame
    [InlineData(-1, -1, "wait 1.5", 0.5, -1, 16, 1)]            // a picture waits for the script to play out
    [InlineData(40, -1, "", 0.5, -1, 6, 1)]                     // a picture ends a run before its frame limit
    [InlineData(-1, -1, "screenshot a.png; wait 0.2", -1, -1, 4, 1)] // a script's picture is taken in its frame
    [InlineData(-1, 7, "wait 5", -1, 4, 4, 0)]                  // closing the window ends any run
    public void A_run_ends_by_the_first_rule_that_holds(int frames, int defaultFrames, string script, double pictureAfter, int closeAfter, int expectedFrames, int expectedPictures)
    {
        using var world = new TestWorld();
        var window = new FakeWindow { closeAfter = closeAfter < 0 ? int.MaxValue : closeAfter };
        var loop = new RunLoop(world.Engine, window);
        loop.Run(new RunOptions
        {
            Frames = frames < 0 ? null : frames,
            DefaultFrames = defaultFrames < 0 ? null : defaultFrames,
            Script = script.Length == 0 ? null : ScriptParser.Parse(script, ';'),
            ScreenshotFile = pictureAfter < 0 ? null : "shot.png",
            ScreenshotAfter = (float)Math.Max(0, pictureAfter),
        });
        Assert.Equal(expectedFrames, loop.Frames);
        Assert.Equal(expectedFrames, window.shown);
        Assert.Equal(expectedPictures, window.pictures.Count);
    }

    [Fact]
    public void Frames_after_a_run_are_plain_frames_without_its_feed_or_picture()
    {
        using var world = new TestWorld();
        var window = new FakeWindow();
        var loop = new RunLoop(world.Engine, window);
        int fed = 0;
        loop.Run(new RunOptions { Frames = 5, ScreenshotFile = "late.png", ScreenshotAfter = 30f, BeforeStep = dt => { fed++; return dt; } });
        Assert.Equal(5, fed);
        for (int i = 0; i < 400; i++) loop.Frame();
        Assert.Equal(5, fed);
        Assert.Empty(window.pictures);
    }

    [Fact]
    public void The_closing_dump_follows_the_scripts_own_dumps()
    {
        using var world = new TestWorld();
        var printed = new List<string>();
        var loop = new RunLoop(world.Engine, new FakeWindow()) { DumpWriter = printed.Add };
        loop.Run(new RunOptions { Script = ScriptParser.Parse("dump; wait 0.2; dump", ';'), Dump = true });
        Assert.Equal(3, printed.Count);
        Assert.All(printed, p => Assert.StartsWith("{", p));
        Assert.Contains("\"frames\":" + loop.Frames, printed[^1]);
    }
}
