/*
 * Plays a recorded battle under the conditions kept in its header and compares the two endings.
 * Run checks the header, calls Play, and passes the recorded and the played end to Report. Inside
 * Play, Prepare restores the recorded preferences, battle values and quality and creates the
 * ReplayPlayer, and Feed then passes each frame's time through that player. Prepare must therefore
 * run before the first step, in the window as well as headless.
 */
using Warline.Game.Replay;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Replay;

namespace Warline.App;

/// <summary>
/// --replay FILE: plays a recorded battle back, in the window or headless, on a scratch store in a temporary folder
/// (the player's own store is never touched), then says whether it ended with the recorded verdict and state.
/// </summary>
internal static class ReplayRun
{
    /// <summary>Exit code of a replay that played to the end but did not end as recorded.</summary>
    public const int Diverged = 3;

    /// <summary>
    /// Needs cl.Replay to be set, which Program checks before calling. Returns 0 when the endings
    /// match, Diverged when they do not, or the window host's own non-zero code.
    /// </summary>
    public static int Run(CommandLine cl, string contentRoot, TextWriter output)
    {
        var file = Path.GetFullPath(cl.Replay!);
        var replay = ReplayFile.Read(file);
        var h = replay.Header;
        // A scene without a battle mode is refused before anything is played; Program turns the
        // exception into exit code 1.
        if (BattleRecorder.ModeOf(h.Scene) is null)
            throw new ReplayFormatException(file, $"field \"scene\": '{h.Scene}' is not a battle this game records.");
        // Another game version only warns, on the error stream, so the output writer carries
        // nothing but the report.
        if (h.GameVersion != BattleRecorder.GameVersion)
            Console.Error.WriteLine($"warning: replay '{file}' was recorded by game version {h.GameVersion}; this is {BattleRecorder.GameVersion}, so it may play differently.");
        var result = Play(replay, contentRoot, cl, out int hostCode);
        if (hostCode != 0) return hostCode;
        return Report(file, replay.End, result, output);
    }

    /// <summary>Plays the replay on a scratch store and returns how it ended (null if the run stopped first).</summary>
    public static ReplayEnd? Play(Replay replay, string contentRoot, CommandLine cl, out int hostCode, List<string>? trace = null)
    {
        var h = replay.Header;
        hostCode = 0;
        // A new GUID for each call keeps replays that run at the same time out of each other's
        // stores.
        var scratch = Path.Combine(Path.GetTempPath(), "warline-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Seed and fixed step come from the recording; a --seed on the command line is not
            // used here.
            var options = new EngineOptions { ContentRoot = contentRoot, DataDirectory = scratch, Seed = h.Seed, FixedDeltaTime = h.FixedStep };
            Warline.Platform.Scenes.ComponentTypes.Register(typeof(BattleRecorder).Assembly);
            // The player needs an engine, which exists only once a host has been built, so Prepare
            // fills this variable later and Feed relies on it being set.
            ReplayPlayer? player = null;
            void Prepare(Engine engine)
            {
                foreach (var (key, value) in h.Store)
                {
                    // The value's runtime type picks the setter, so an int goes back as an int and
                    // not as text. A value of another type is skipped.
                    switch (value)
                    {
                        case int i: engine.Prefs.SetInt(key, i); break;
                        case float f: engine.Prefs.SetFloat(key, f); break;
                        case string s: engine.Prefs.SetString(key, s); break;
                    }
                }
                BattleValues.Restore(h.Battle);
                engine.Quality.Level = h.Quality;
                engine.Quality.LevelChosenForRun = true;
                player = new ReplayPlayer(engine, replay, () => BattleRecorder.Verdict(h.Mode) ?? "none") { Trace = trace };
                player.Prepare();
                engine.UpdatesFinished += player.AfterUpdates;
            }
            float Feed(float dt) => player!.BeforeStep(dt);
            var run = new RunOptions { BeforeStep = Feed, Dump = cl.Dump, ScreenshotFile = cl.Screenshot, ScreenshotAfter = cl.ScreenshotAfter, Frames = cl.Frames };
            if (cl.Headless)
            {
                // Disposed at the end of this block, so the host is gone before the finally clause
                // deletes its data folder.
                using var host = new HeadlessHost(options, typeof(BattleRecorder).Assembly);
                Prepare(host.Engine);
                host.LoadScene(h.Scene);
                host.Run(run);
            }
            else
            {
                hostCode = Warline.Render.DesktopHost.Run(new Warline.Render.DesktopSettings
                {
                    Engine = options,
                    Scene = h.Scene,
                    Width = h.ScreenWidth,
                    Height = h.ScreenHeight,
                    Run = run,
                    PrepareStore = Prepare,
                });
            }
            // Null when the run stopped before the player had a result, for instance because
            // --frames was shorter than the battle; Report then counts it as diverged.
            return player?.Result;
        }
        finally
        {
            // A folder that can't be deleted stays in the temporary directory, and the replay's
            // result or an exception already on its way is not replaced by the clean-up's failure.
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static int Report(string file, ReplayEnd recorded, ReplayEnd? played, TextWriter output)
    {
        if (played is null)
        {
            output.WriteLine($"replay {file}: stopped before its end (recorded: {recorded.Verdict}, state_hash {recorded.StateHash})");
            return Diverged;
        }
        // Verdict, state hash and frame count must all agree: the same winner after 1,201 frames
        // instead of 1,200 is a divergence. The fixed steps are printed but not compared.
        bool same = played.Verdict == recorded.Verdict && played.StateHash == recorded.StateHash && played.Frames == recorded.Frames;
        output.WriteLine(same
            ? $"replay {file}: {played.Verdict} after {played.Frames} frames ({played.Steps} fixed steps), state_hash {played.StateHash}, as recorded"
            : $"replay {file}: {played.Verdict} after {played.Frames} frames, state_hash {played.StateHash}; recorded {recorded.Verdict}, state_hash {recorded.StateHash}: it played differently");
        return same ? 0 : Diverged;
    }
}
