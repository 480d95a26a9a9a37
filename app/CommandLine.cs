/*
 * Turns the program's arguments into one object that the rest of the program reads. Parse goes
 * through them once from left to right, checks each value as it is read, and checks combinations
 * of flags only at the end, because flags may come in any order. The setters are private, so
 * nothing outside the class can assign an option afterwards. A mistake ends the parse with a
 * UsageException, so a caller never gets a half-filled object. Giving a flag twice keeps the later
 * value, except --pref, which adds to a list.
 */
using System.Globalization;

namespace Warline.App;

/// <summary>The parsed command line. Unknown flags are an error, reported with the usage text.</summary>
public sealed class CommandLine
{
    public const string DefaultScene = "game";

    /// <summary>The widest window the drawing back ends take (the window size file holds the same limit).</summary>
    public const int MaxWindowSide = 16384;

    public string Scene { get; private set; } = DefaultScene;
    /// <summary>
    /// Tells an explicit "--scene game" from the default, which Scene alone cannot; the --replay
    /// check depends on it.
    /// </summary>
    public bool SceneGiven { get; private set; }
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public int Seed { get; private set; } = 1;
    public bool Fullscreen { get; private set; }
    public string? Screenshot { get; private set; }
    public float ScreenshotAfter { get; private set; } = 1f;
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the flag was not given; after Parse a value is at least 1 and Headless is true.
    /// </summary>
    public int? Autoplay { get; private set; }
    public bool Reset { get; private set; }
    /// <summary>
    /// Pairs stay in the order given and a repeated key is kept twice; values are still plain text
    /// here.
    /// </summary>
    public List<(string key, string value)> Prefs { get; } = new();
    public int? Frames { get; private set; }
    public int? Quality { get; private set; }
    public bool Dump { get; private set; }
    public string? Script { get; private set; }
    /// <summary>
    /// Set together with Height by --size, so after Parse either both are null or both lie from 64
    /// to MaxWindowSide.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool Help { get; private set; }
    public string? AudioOut { get; private set; }
    public string? Replay { get; private set; }
    public int? Balance { get; private set; }
    /// <summary>How many worker processes --balance uses (--balance-workers, default a few).</summary>
    public int? BalanceWorkers { get; private set; }
    /// <summary>The hidden worker mode of --balance: a store file and a list of level:seed battles.</summary>
    public (string stores, string jobs)? BalanceWorker { get; private set; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so moving them shifts the
    /// whole text. It is kept by hand: a new case in Parse needs its own line here.
    /// </summary>
    public const string Usage = """
        Usage: Warline [options]        (from the source: dotnet run --project app -- [options])
          (no options)          play the game in a window
          --scene NAME          open another scene (castle, sandbox, ui-sample, first)
          --data-dir DIR        keep saves, logs and results in DIR
          --content DIR         read the game's data from DIR
          --seed N              seed of the random source (default 1)
          --fullscreen          start in fullscreen
          --size WxH            window size in pixels (default 1280x720)
          --screenshot FILE     save a picture after one second (or --after SECONDS), then exit
          --after SECONDS       when --screenshot takes its picture
          --headless            run without a window
          --autoplay N          headless: a bot plays N levels and prints a summary
          --frames N            stop after N frames
          --quality N           start at graphics quality level N (0 Very Low .. 5 Ultra)
          --reset               clear the preference store first
          --pref KEY=VALUE      set a store value before the scene loads (300 is an integer, 2.5 a float)
          --dump                after the run, print one JSON object of the game's state
          --script STEPS        a file, or steps separated by ';': wait S, click NAME, down X Y, move X Y, up,
                                drag X1 Y1 X2 Y2 S, key NAME, screenshot FILE, dump, quit
          --audio-out FILE.wav  mix the game's sound into a wav file (window or headless, with or without a sound device)
          --replay FILE         play a recorded battle back (window, or with --headless), on a scratch store
          --balance SEEDS       play all 35 layouts with SEEDS seeds each; writes balance.csv and balance.png
          --balance-workers N   processes --balance shares its battles among (default a few)
          --help                this text
        """;

    /// <summary>
    /// Expects the options only, without the program's name. An empty array gives the defaults.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own i onto the value, so the loop's next step lands on the
            // following flag. The error is raised before i moves, so args[i] still names the flag.
            // The value is taken as it stands, which lets "--seed -5" through.
            string Next()
            {
                if (i + 1 >= args.Length) throw new UsageException($"{args[i]} needs a value.");
                return args[++i];
            }
            // The flag's name is passed in because Next has already moved i, and args[i] would now
            // show the value. A number beyond the int range, such as 3000000000, is refused like
            // any other bad text.
            int Int(string flag, string v) => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new UsageException($"{flag} needs a whole number, got '{v}'.");
            switch (args[i])
            {
                case "--scene": c.Scene = Next(); c.SceneGiven = true; break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--content": c.ContentDir = Next(); break;
                case "--seed": c.Seed = Int("--seed", Next()); break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--size":
                    {
                        var v = Next();
                        // "1280x720" gives two parts; "1280x" does too, but its empty second part
                        // then fails in Int.
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2) throw new UsageException($"--size needs WxH, got '{v}'.");
                        c.Width = Int("--size", parts[0]);
                        c.Height = Int("--size", parts[1]);
                        if (c.Width < 64 || c.Height < 64) throw new UsageException("--size is at least 64x64.");
                        if (c.Width > MaxWindowSide || c.Height > MaxWindowSide) throw new UsageException($"--size is at most {MaxWindowSide}x{MaxWindowSide}.");
                        break;
                    }
                case "--screenshot": c.Screenshot = Next(); break;
                case "--after":
                    {
                        var v = Next();
                        // Written as !(s >= 0) and not s < 0 because NaN parses as a float and
                        // compares false both ways; this form refuses it. Zero is accepted.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0)) throw new UsageException($"--after needs seconds, got '{v}'.");
                        c.ScreenshotAfter = s;
                        break;
                    }
                case "--headless": c.Headless = true; break;
                case "--autoplay":
                    {
                        var n = Int("--autoplay", Next());
                        if (n < 1) throw new UsageException("--autoplay needs at least 1 level.");
                        c.Autoplay = n;
                        break;
                    }
                case "--quality":
                    {
                        var n = Int("--quality", Next());
                        if (n < 0 || n > 5) throw new UsageException("--quality is a level from 0 to 5.");
                        c.Quality = n;
                        break;
                    }
                case "--frames":
                    {
                        var n = Int("--frames", Next());
                        // Unlike --autoplay, zero is allowed here.
                        if (n < 0) throw new UsageException("--frames cannot be negative.");
                        c.Frames = n;
                        break;
                    }
                case "--reset": c.Reset = true; break;
                case "--pref":
                    {
                        var v = Next();
                        int eq = v.IndexOf('=');
                        // IndexOf gives -1 without an equals sign and 0 when the key is empty, and
                        // both are refused. Only the first sign splits: "a=b=c" is key "a" with
                        // value "b=c", and "a=" stores an empty value.
                        if (eq <= 0) throw new UsageException($"--pref needs KEY=VALUE, got '{v}'.");
                        // The store keeps finite numbers only; "NaN", "Infinity" or 1e39 (past a float) is a typo, not a text.
                        if (float.TryParse(v[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && !float.IsFinite(f))
                            throw new UsageException($"--pref {v[..eq]}: '{v[(eq + 1)..]}' is not a finite number.");
                        c.Prefs.Add((v[..eq], v[(eq + 1)..]));
                        break;
                    }
                case "--dump": c.Dump = true; break;
                case "--script": c.Script = Next(); break;
                case "--audio-out":
                    c.AudioOut = Next();
                    // Checked while parsing, so a wrong extension is reported before any scene is
                    // run; "OUT.WAV" passes, as case is ignored.
                    if (!c.AudioOut.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--audio-out writes a .wav file, got '{c.AudioOut}'.");
                    break;
                case "--replay": c.Replay = Next(); break;
                case "--balance":
                    {
                        var n = Int("--balance", Next());
                        // The seed count is multiplied by the 35 layouts, so the upper limit
                        // already means 35,000 battles.
                        if (n < 1 || n > 1000) throw new UsageException("--balance needs from 1 to 1000 seeds.");
                        c.Balance = n;
                        break;
                    }
                case "--balance-workers":
                    {
                        var n = Int("--balance-workers", Next());
                        if (n < 1 || n > 64) throw new UsageException("--balance-workers is from 1 to 64.");
                        c.BalanceWorkers = n;
                        break;
                    }
                case "--balance-worker":
                    {
                        // Takes two values, and their order matters: first the store file, then
                        // the job list, such as "1:1,2:1". Neither is checked here;
                        // BalanceRun.RunWorker reads them. BalanceRun passes this flag when it
                        // starts its own workers, so both sides must change together.
                        var stores = Next();
                        c.BalanceWorker = (stores, Next());
                        break;
                    }
                case "--help" or "-h": c.Help = true; break;
                default: throw new UsageException($"Unknown option '{args[i]}'.");
            }
        }
        // Has to wait until the loop is over, since --headless may come after --autoplay.
        if (c.Autoplay.HasValue && !c.Headless) throw new UsageException("--autoplay runs headless; add --headless.");
        // SceneGiven is tested because Scene is never null. Flags outside this list, such as
        // --headless or --audio-out, may accompany --replay.
        if (c.Replay is not null && (c.Autoplay.HasValue || c.Script is not null || c.SceneGiven || c.Reset || c.Prefs.Count > 0))
            throw new UsageException("--replay plays the recorded battle as it was: it takes no --autoplay, --script, --scene, --reset or --pref.");
        return c;
    }
}

/// <summary>
/// Its own type lets a caller tell a mistyped command line from a failure in the program. The
/// messages thrown by Parse name the flag concerned, so they can be shown as they are.
/// </summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
