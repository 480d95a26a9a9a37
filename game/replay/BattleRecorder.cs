using System.Globalization;
using System.Runtime.CompilerServices;
using Warline.Game.Castle;
using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Replay;

namespace Warline.Game.Replay;

/// <summary>
/// Records every battle of the main game, the castle mode and the sandbox battle as its inputs, from the scene's
/// load to its verdict, and keeps the last <see cref="Kept"/> in replays/ in the data directory. The game's random
/// source is seeded afresh for each battle, so a battle replays on its own, away from the run it was part of.
/// "Save replay" keeps the last one for good, in replays/saved/.
/// </summary>
public sealed class BattleRecorder
{
    public const int Kept = 20;
    public const string FolderName = "replays";
    public const string SavedFolderName = "saved";

    static readonly ConditionalWeakTable<Engine, BattleRecorder> byEngine = new();

    readonly Engine engine;
    readonly int runSeed;
    ReplayRecorder? current;
    string mode = "";

    BattleRecorder(Engine engine)
    {
        this.engine = engine;
        runSeed = engine.Options.Seed;
        engine.Scenes.SceneLoading += OnSceneLoading;
        engine.FrameStarting += () => current?.BeginFrame();
        engine.UpdatesFinished += OnUpdatesFinished;
    }

    /// <summary>Starts recording the engine's battles (the app does this for every run that is not itself a replay).</summary>
    public static BattleRecorder Attach(Engine engine) => byEngine.GetValue(engine, e => new BattleRecorder(e));

    public static BattleRecorder? For(Engine engine) => byEngine.TryGetValue(engine, out var r) ? r : null;

    public string Folder => Path.Combine(engine.Options.DataDirectory, FolderName);

    /// <summary>Raised with each battle as it ends, before its file is written.</summary>
    public event Action<Platform.Replay.Replay>? Recorded;

    /// <summary>Keeps a state hash per frame in every recording (a diagnostic for replays that part ways).</summary>
    public bool TraceFrames { get; set; }

    /// <summary>The per-frame trace of the battle that ended last, when <see cref="TraceFrames"/> is on.</summary>
    public List<string>? LastTrace { get; private set; }

    /// <summary>The file of the battle that ended last, if it was written.</summary>
    public string? LastFile { get; private set; }

    /// <summary>The battle scenes and the mode each records as.</summary>
    public static string? ModeOf(string scene) => scene switch
    {
        "game" => "game",
        "castle" => "castle",
        "sandbox-battle" => "sandbox-battle",
        _ => null,
    };

    /// <summary>The verdict of the battle in the active scene: "win", "fail", or null while it goes on.</summary>
    public static string? Verdict(string mode)
    {
        switch (mode)
        {
            case "game":
                if (!GameManager.instance.IsAlive()) return null;
                return GameManager.instance.gameState switch
                {
                    GameState.levelComplete => "win",
                    GameState.levelFail => "fail",
                    _ => null,
                };
            case "castle":
                if (!Manager.instance.IsAlive()) return null;
                return Manager.victory ? "win" : Manager.gameOver ? "fail" : null;
            case "sandbox-battle":
                return GameObject.Find("Sandbox Battle")?.GetComponent<SandboxBattle.SandboxBattle>()?.Verdict;
            default:
                return null;
        }
    }

    /// <summary>The seed a battle's random source starts from: the run's seed and how many scenes came before.</summary>
    public static int BattleSeed(int runSeed, int loadNumber) =>
        unchecked((int)((uint)runSeed * 2654435761u ^ (uint)loadNumber * 40503u));

    void OnSceneLoading(string scene)
    {
        current = null;   // a battle left before its verdict (restart, quit) is not kept
        var m = ModeOf(scene);
        if (m is null) return;
        mode = m;
        int seed = BattleSeed(runSeed, engine.Scenes.LoadCount + 1);
        engine.Random.Reseed(seed);
        var store = new Dictionary<string, object>(engine.Prefs.Values, StringComparer.Ordinal);
        var battle = BattleValues.Capture();
        int level = m == "game" ? engine.Prefs.GetInt("levelno") : 0;
        var screen = engine.ScreenSize;
        int quality = engine.Quality.Level;
        float fixedStep = engine.Clock.FixedDeltaTime;
        string at = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        current = new ReplayRecorder(engine, (time, carry) => new ReplayHeader
        {
            GameVersion = GameVersion,
            Mode = m,
            Scene = scene,
            Level = level,
            Seed = seed,
            ScreenWidth = (int)screen.X,
            ScreenHeight = (int)screen.Y,
            FixedStep = fixedStep,
            Quality = quality,
            RecordedAt = at,
            Store = store,
            Battle = battle,
            Time = time,
            Carry = carry,
        });
        if (TraceFrames) current.Trace = new List<string>();
    }

    void OnUpdatesFinished()
    {
        if (current is null) return;
        current.AfterUpdates();
        if (Verdict(mode) is not string verdict) return;
        var replay = current.Finish(verdict);
        LastTrace = current.Trace;
        current = null;
        Recorded?.Invoke(replay);
        Save(replay);
    }

    void Save(Platform.Replay.Replay replay)
    {
        try
        {
            var h = replay.Header;
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string name = h.Mode == "game"
                ? $"{stamp}-level{h.Level + 1}-{replay.End.Verdict}{ReplayFormat.Extension}"
                : $"{stamp}-{h.Mode}-{replay.End.Verdict}{ReplayFormat.Extension}";
            var path = Path.Combine(Folder, name);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(Folder, Path.GetFileNameWithoutExtension(name) + "-" + n + ReplayFormat.Extension);
            ReplayFile.Write(path, replay);
            LastFile = path;
            Prune();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A replay is a keepsake: failing to write one must not stop the game.
            LastFile = null;
            Log.Warn($"The battle's replay could not be written to {Folder}: {ex.Message}");
        }
    }

    /// <summary>Keeps the newest <see cref="Kept"/> replays; saved ones live in their own folder and are never removed.</summary>
    void Prune()
    {
        var files = new DirectoryInfo(Folder).GetFiles("*" + ReplayFormat.Extension)
            .OrderByDescending(f => f.Name, StringComparer.Ordinal).Skip(Kept);
        foreach (var f in files)
        {
            try { f.Delete(); }
            catch (IOException ex) { Log.Warn($"Old replay {f.FullName} could not be removed: {ex.Message}"); }
        }
    }

    /// <summary>Copies the last battle's replay into replays/saved/; the path, or null (with the reason logged).</summary>
    public string? KeepLast()
    {
        if (LastFile is null || !File.Exists(LastFile)) return null;
        try
        {
            var folder = Path.Combine(Folder, SavedFolderName);
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, Path.GetFileName(LastFile));
            File.Copy(LastFile, target, overwrite: true);
            Log.Info($"Replay saved to {target}.");
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The replay could not be saved: {ex.Message}");
            return null;
        }
    }

    public static string GameVersion =>
        typeof(BattleRecorder).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
}
