/*
 * Turns the command line into one run and the outcome of that run into the process's exit code.
 * Main parses the arguments and hands them to Run, which takes the first mode that applies:
 * replay, balance worker, balance, then the ordinary game, headless or in a window. Engine options
 * and the scene are worked out here for the ordinary game alone. PrepareStore serves both of its
 * hosts and has to run before the scene loads.
 */
using System.Globalization;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Hosting;
using Warline.Platform.Scenes;
using Warline.Platform.Storage;

namespace Warline.App;

public static class Program
{
    /// <summary>
    /// Exits with 2 for bad usage and 1 for a failure listed in the filter below; otherwise the
    /// code of the chosen run passes through, such as 3 from a replay that diverged.
    /// </summary>
    public static int Main(string[] args)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // The listed exception types end as one line on the error stream. Other types are not
        // caught here, so they keep their stack trace.
        try
        {
            return Run(cl);
        }
        catch (Exception ex) when (ex is ScriptException or Warline.Platform.Replay.ReplayFormatException or SceneFormatException or IOException or UnauthorizedAccessException or DataDirectoryException)
        {
            Console.Error.WriteLine($"error: {ex.Message}");
            return 1;
        }
    }

    static int Run(CommandLine cl)
    {
        if (cl.Replay is not null) return ReplayRun.Run(cl, ContentLocator.Find(cl.ContentDir), Console.Out);
        // The positional pattern matches only a non-null value, so without a worker option control
        // falls through to the next mode.
        if (cl.BalanceWorker is var (stores, jobs)) return BalanceRun.RunWorker(stores, jobs, ContentLocator.Find(cl.ContentDir), Console.Out);
        if (cl.Balance is not null) return BalanceRun.Run(cl, ContentLocator.Find(cl.ContentDir), Console.Out);
        var options = new EngineOptions
        {
            ContentRoot = ContentLocator.Find(cl.ContentDir),
            DataDirectory = Path.GetFullPath(cl.DataDir ?? EngineOptions.DefaultDataDirectory()),
            Seed = cl.Seed,
            AudioOutFile = cl.AudioOut is null ? null : Path.GetFullPath(cl.AudioOut),
        };
        DataDirectory.EnsureUsable(options.DataDirectory);
        // Replays have returned by now, which is why ReplayRun registers its component types
        // itself.
        ComponentTypes.Register(typeof(Warline.Game.UI.RotateSample).Assembly);
        var scene = ChooseScene(cl, options);
        if (cl.Headless) return HeadlessRun.Run(cl, options, scene);
        return Warline.Render.DesktopHost.Run(new Warline.Render.DesktopSettings
        {
            Engine = options,
            Scene = scene,
            Fullscreen = cl.Fullscreen,
            Width = cl.Width,
            Height = cl.Height,
            Run = new RunOptions
            {
                Frames = cl.Frames,
                Script = cl.Script is null ? null : ScriptParser.ParseArgument(cl.Script),
                Dump = cl.Dump,
                ScreenshotFile = cl.Screenshot,
                ScreenshotAfter = cl.ScreenshotAfter,
            },
            PrepareStore = engine => PrepareStore(engine, cl),
        });
    }

    /// <summary>The scene to open: the one asked for, else the game scene (the first scene while it does not exist).</summary>
    static string ChooseScene(CommandLine cl, EngineOptions options)
    {
        // A scene that was asked for is returned without looking for its file; only the default
        // falls back to "first".
        if (cl.SceneGiven) return cl.Scene;
        return File.Exists(Path.Combine(options.ContentRoot, "scenes", CommandLine.DefaultScene + ".json")) ? CommandLine.DefaultScene : "first";
    }

    /// <summary>--reset and --pref, applied before the scene loads.</summary>
    internal static void PrepareStore(Engine engine, CommandLine cl)
    {
        // Every battle of a run is recorded, a bot's too; a replay's own run records nothing.
        Warline.Game.Replay.BattleRecorder.Attach(engine);
        if (cl.Quality is int level)
        {
            engine.Quality.Level = level;
            engine.Quality.LevelChosenForRun = true;
        }
        // Clearing comes before the --pref loop, so values given on the same command line survive
        // a --reset.
        if (cl.Reset)
        {
            engine.Prefs.DeleteAll();
            Log.Info("Preference store cleared (--reset).");
        }
        foreach (var (key, value) in cl.Prefs)
        {
            // The first type that parses wins: "5" is stored as an int, "0.5" as a float, "abc" as
            // a string. A whole number too big for an int, such as 3000000000, becomes a float.
            // The invariant culture keeps the decimal point the same on every machine.
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) engine.Prefs.SetInt(key, i);
            else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) engine.Prefs.SetFloat(key, f);
            else engine.Prefs.SetString(key, value);
        }
    }
}
