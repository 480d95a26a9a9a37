using System.Diagnostics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Warline.Game.Flow;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Render;
using Warline.Render.Scene;
using Warline.Render.Textures;

namespace Warline.Bench;

/// <summary>
/// Whole window frames of the real game at 1280×720: the engine's step, then the scene (shadows included), the
/// interface and the advertisement overlays, presented, as the window draws them. The main menu of several levels,
/// and battles of the real unit templates in steady fighting (health bars, particles and arrows included), at
/// several quality levels. Needs a display (run under xvfb-run).
/// <para>
/// GAME_FRAME_CASES (comma-separated, e.g. "menu-21,battle-200") and GAME_FRAME_QUALITY ("0,2,4") narrow the run;
/// GAME_FRAME_SHOTS names a folder that gets a picture of each case's last frame (battle-200-q2.png, ...), to look at
/// what was measured.
/// </para>
/// </summary>
public sealed class GameFrameSuite : IBenchSuite
{
    public string Name => "game-frame";

    const int Width = 1280, Height = 720;
    const float FrameTime = 1f / 60f;
    const float EngageSeconds = 4f;

    static readonly int[] MenuLevels = { 1, 6, 11, 21, 35 };
    static readonly int[] BattleUnits = { 200, 1_000, 4_000 };
    static readonly int[] QualityLevels = { 0, 2, 4 };

    public void Run(BenchContext bench)
    {
        var cases = Environment.GetEnvironmentVariable("GAME_FRAME_CASES")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var qualities = Environment.GetEnvironmentVariable("GAME_FRAME_QUALITY")?.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(int.Parse).ToArray() ?? QualityLevels;
        bool Wanted(string name) => cases is null || cases.Contains(name);

        using var window = new BenchWindow(Width, Height);
        foreach (int level in MenuLevels)
        {
            if (!Wanted($"menu-{level}")) continue;
            using var e = new BenchEngine(1, typeof(GameManager).Assembly);
            GameStatic.isCameraLocated = false;
            e.Engine.Prefs.SetInt("levelno", level - 1);
            e.Engine.Prefs.SetInt("isTutorailUpgradeOver", 1);
            e.Engine.Quality.LevelChosenForRun = true;
            e.Host.LoadScene("game");
            if (!e.Host.TickUntil(() => !e.Engine.Clock.Paused && GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready, 600))
                throw new InvalidOperationException("The game scene never became ready.");
            e.Host.Tick(60);
            foreach (int q in qualities) Measure(bench, window, e.Engine, "menu", level, 0, q);
        }
        foreach (int units in BattleUnits)
        {
            if (!Wanted($"battle-{units}")) continue;
            using var arena = new BattleArena(units / 2, undead: true);
            arena.Engine.Quality.LevelChosenForRun = true;
            arena.PressStartBattle();
            arena.Tick((int)(EngageSeconds / FrameTime));
            foreach (int q in qualities) Measure(bench, window, arena.Engine, "battle", 1, units, q);
        }
    }

    static void Measure(BenchContext bench, BenchWindow window, Engine engine, string scene, int level, int units, int quality)
    {
        engine.Quality.Level = quality;
        var stepSamples = new List<double>();
        var drawSamples = new List<double>();
        var frameSamples = new List<double>();
        void Frame(bool record)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(FrameTime);
            long t1 = Stopwatch.GetTimestamp();
            window.Draw(engine);
            long t2 = Stopwatch.GetTimestamp();
            if (!record) return;
            stepSamples.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
            drawSamples.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMicroseconds);
            frameSamples.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMicroseconds);
        }
        var warm = Stopwatch.StartNew();
        int warmFrames = 0;
        // The warm-up also lets the renderer settle how it pays for anti-aliasing at this level (it may try both
        // ways for a few frames): the figures are the steady frames a player gets.
        const int settleFrames = 2 * AntiAliasingChooser.TimedFrames + AntiAliasingChooser.SettlingFrames + 2;
        while (warm.Elapsed < bench.WarmUp || warmFrames < 5 || warmFrames < settleFrames || !window.Scene.AntiAliasingSettled) { Frame(false); warmFrames++; }
        var total = Stopwatch.StartNew();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        while (frameSamples.Count < bench.MaxSamples && (frameSamples.Count < bench.MinSamples || total.Elapsed < bench.Budget)) Frame(true);
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / frameSamples.Count;

        var stats = window.Scene.Stats;
        var extra = new JsonObject
        {
            ["scene"] = scene,
            ["level"] = level,
            ["units"] = units,
            ["quality"] = quality,
            ["quality_name"] = engine.Quality.LevelName,
            ["step_median_us"] = Math.Round(BenchContext.Median(stepSamples), 1),
            ["draw_median_us"] = Math.Round(BenchContext.Median(drawSamples), 1),
            ["draw_calls"] = stats.DrawCalls + stats.ShadowDrawCalls,
            ["shadow_draw_calls"] = stats.ShadowDrawCalls,
            ["instances"] = stats.Instances,
            ["triangles"] = stats.Triangles,
            ["particles"] = stats.Particles,
            ["target"] = $"{stats.TargetWidth}x{stats.TargetHeight}",
            ["samples"] = stats.Samples,
            ["renderers"] = engine.RenderWorld.Renderers.Count,
            ["load_average"] = LoadAverage(),
            ["passes_ms"] = window.Profile(engine),
        };
        bench.ReportSamples("game-frame", units > 0 ? units : level, frameSamples, alloc, extra);
        var shots = Environment.GetEnvironmentVariable("GAME_FRAME_SHOTS");
        if (!string.IsNullOrEmpty(shots)) window.Shot(engine, Path.Combine(shots, $"{scene}-{(units > 0 ? units : level)}-q{quality}.png"));
    }

    /// <summary>The one-minute load average: figures from a shared machine are read with it.</summary>
    static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { return -1; }
    }

    /// <summary>The window and the drawing the desktop host sets up: fonts, pictures, portraits, the scene renderer.</summary>
    sealed class BenchWindow : IDisposable
    {
        readonly TextureLibrary textures;
        PortraitPainter? portraits;

        public BenchWindow(int width, int height)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitWindow(width, height, "Warline bench");
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The game-frame suite needs a display (run it under xvfb-run).");
            Raylib.SetTargetFPS(0);
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            TextDrawer.Initialise(ContentLocator.Find());
            textures = new TextureLibrary(key => portraits?.Render(key));
            TextureLibrary.Shared = textures;
            Scene = new SceneRenderer(textures);
        }

        public SceneRenderer Scene { get; }

        /// <summary>The engine's interface draws with this window's pictures and fonts, as the desktop host sets it up.</summary>
        void UseWindowFor(Engine engine)
        {
            var ui = UiRenderer.For(engine);
            ui.TextureFor ??= key => textures.Get(key);
            ui.FontFor ??= (size, bold) => (TextDrawer.FontFor(size, bold), 0f);
        }

        public void Draw(Engine engine)
        {
            // The portraits come from the content, the same for every engine: painted once.
            if (portraits is null)
            {
                portraits = new PortraitPainter(engine);
                portraits.RenderAllUnits(textures);
            }
            UseWindowFor(engine);
            Raylib.BeginDrawing();
            Scene.Draw(engine, Width, Height);
            UiRenderer.Draw(engine);
            AdOverlayDrawer.Draw(engine);
            Raylib.EndDrawing();
        }

        /// <summary>Draws one more frame and saves the window's picture as a PNG.</summary>
        public void Shot(Engine engine, string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            engine.Step(FrameTime);
            UseWindowFor(engine);
            Raylib.BeginDrawing();
            Scene.Draw(engine, Width, Height);
            UiRenderer.Draw(engine);
            AdOverlayDrawer.Draw(engine);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }

        /// <summary>The frame's passes one at a time, waiting for the device after each, averaged over a few frames.</summary>
        public JsonObject Profile(Engine engine)
        {
            const int frames = 6;
            var totals = new Dictionary<string, double>();
            var order = new List<string>();
            void Add(string name, double ms)
            {
                if (!totals.ContainsKey(name)) { totals[name] = 0; order.Add(name); }
                totals[name] += ms;
            }
            UseWindowFor(engine);
            Scene.Timer.Enabled = true;
            try
            {
                for (int f = 0; f < frames; f++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    engine.Step(FrameTime);
                    Add("step", Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    Raylib.BeginDrawing();
                    Scene.Draw(engine, Width, Height);
                    foreach (var (name, ms) in Scene.Timer.Passes)
                        if (!name.EndsWith("-cpu", StringComparison.Ordinal)) Add(name, ms);
                    long t1 = Stopwatch.GetTimestamp();
                    UiRenderer.Draw(engine);
                    AdOverlayDrawer.Draw(engine);
                    Rlgl.DrawRenderBatchActive();
                    GlQueue.Finish();
                    Add("ui", Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
                    long t2 = Stopwatch.GetTimestamp();
                    Raylib.EndDrawing();
                    Add("present", Stopwatch.GetElapsedTime(t2).TotalMilliseconds);
                }
            }
            finally
            {
                Scene.Timer.Enabled = false;
            }
            var o = new JsonObject();
            foreach (var n in order) o[n] = Math.Round(totals[n] / frames, 2);
            return o;
        }

        public void Dispose()
        {
            Scene.Dispose();
            portraits?.Dispose();
            TextDrawer.Shutdown();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }
}
