/*
 * Plays battles on a headless host and hands back what the recorder captured, for tests that
 * replay them. Bot lets the autoplayer run a number of levels, BotTraced uses its hook to collect
 * state hashes as well, and Castle clicks through a fixed script. PlayHeadless then runs a replay
 * and returns how it ended. The game keeps state in statics, so each path resets them when it
 * finishes, and the recording ones also before they start.
 */
using Warline.App;
using Warline.Game.Replay;
using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Game.Tests.Replay;

/// <summary>Battles recorded headless in this process, as the app records them, with the bot or a few scripted steps.</summary>
internal static class RecordedBattles
{
    /// <summary>The bot's battles, each with the state hash after every frame.</summary>
    public static List<(Platform.Replay.Replay replay, List<string> trace)> BotTraced(int seed, int levels)
    {
        var traced = new List<(Platform.Replay.Replay, List<string>)>();
        // The hook runs before the scene loads, so tracing is already on for the first battle;
        // each trace is picked up in the event that reports its battle.
        Bot(seed, levels, onRecorder: r =>
        {
            r.TraceFrames = true;
            r.Recorded += replay => traced.Add((replay, r.LastTrace!));
        });
        return traced;
    }

    /// <summary>
    /// Prepare runs before the recorder is attached and the scene is loaded, so preferences it sets
    /// are there when the first level starts. A data folder given by the caller is kept; a
    /// temporary one is deleted.
    /// </summary>
    public static List<Platform.Replay.Replay> Bot(int seed, int levels, string? dataDir = null, Action<BattleRecorder>? onRecorder = null, Action<Engine>? prepare = null)
    {
        GameStatics.Reset();
        var recorded = new List<Platform.Replay.Replay>();
        var data = dataDir ?? Path.Combine(Path.GetTempPath(), "warline-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block resets the
            // statics and deletes its data folder.
            using var host = new HeadlessHost(new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = data, Seed = seed, LogToConsole = false },
                typeof(BattleRecorder).Assembly);
            prepare?.Invoke(host.Engine);
            var recorder = BattleRecorder.Attach(host.Engine);
            onRecorder?.Invoke(recorder);
            recorder.Recorded += recorded.Add;
            host.LoadScene("game");
            Assert.Equal(0, Autoplay.Run(host, levels, TextWriter.Null));
        }
        finally
        {
            GameStatics.Reset();
            if (dataDir is null) try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return recorded;
    }

    /// <summary>A castle battle: start, place a few swordsmen, let them fight, then give up.</summary>
    public static Platform.Replay.Replay Castle(int seed)
    {
        GameStatics.Reset();
        var recorded = new List<Platform.Replay.Replay>();
        var data = Path.Combine(Path.GetTempPath(), "warline-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { ContentRoot = ContentLocator.Find(), DataDirectory = data, Seed = seed, LogToConsole = false },
                typeof(BattleRecorder).Assembly);
            BattleRecorder.Attach(host.Engine).Recorded += recorded.Add;
            host.LoadScene("castle");
            host.Tick(10);
            Assert.True(host.Click("Start Button"));
            host.TickSeconds(1.5f);
            host.Click("0");
            for (int i = 0; i < 4; i++)
            {
                // The four presses land at 0.35, 0.45, 0.55 and 0.65 of the width, all at the same
                // height.
                var p = host.FromFraction(0.35f + 0.1f * i, 0.72f);
                host.PointerDown(p);
                // A frame has to pass between press and release, or no frame would see the pointer
                // held down.
                host.Tick();
                host.PointerUp();
                host.Tick(3);
            }
            host.TickSeconds(12f);
            Assert.True(host.Click("Surrender Button"));
            host.Tick(2);
            Assert.True(host.Click("Surrender Yes Button"));
            // The wait's own result is not looked at: if nothing arrives in 600 ticks,
            // Assert.Single fails on the empty list.
            host.TickUntil(() => recorded.Count > 0, 600);
        }
        finally
        {
            GameStatics.Reset();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return Assert.Single(recorded);
    }

    /// <summary>
    /// Gives null when the run yields no end, so callers check for that before comparing. A list
    /// passed as trace is handed on to the run to receive its state hashes.
    /// </summary>
    public static Platform.Replay.ReplayEnd? PlayHeadless(Platform.Replay.Replay replay, List<string>? trace = null)
    {
        try
        {
            return ReplayRun.Play(replay, ContentLocator.Find(), CommandLine.Parse(new[] { "--headless" }), out _, trace);
        }
        finally
        {
            GameStatics.Reset();
        }
    }
}
