using Warline.Game.Tests.App;

namespace Warline.Game.Tests.Replay;

public class WindowReplayTests
{
    /// <summary>
    /// A battle drawn in the window, with the window's own uneven frame times, replays headless and in the window to
    /// the verdict and state it ended with.
    /// </summary>
    [WindowFact]
    public void A_battle_recorded_in_the_window_replays_headless_and_in_the_window_to_the_same_state()
    {
        using var run = new AppRun();
        GameStatics.Reset();
        var (code, _, errors) = run.Run("--data-dir", run.DataDir, "--size", "960x600", "--script",
            "click Play Button; wait 0.7; drag 0.3 0.55 0.7 0.55 1; wait 0.2; click Start Battle Button; wait 40; quit");
        Assert.True(code == 0, errors);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(run.DataDir, "replays"), "*.replay"));
        string end = File.ReadLines(file).Last();

        foreach (var host in new[] { "--headless", null })
        {
            GameStatics.Reset();
            var args = host is null ? new[] { "--replay", file } : new[] { "--replay", file, host };
            var (played, output, playErrors) = run.Run(args);
            Assert.True(played == 0, $"{host ?? "window"}: {output}{playErrors}");
            Assert.Contains("as recorded", output);
            Assert.Contains(end.Split("\"state_hash\":\"")[1][..16], output);
        }
        GameStatics.Reset();
    }
}
