using System.Numerics;
using Raylib_cs;
using Warline.Platform.Audio;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Hosting;
using Warline.Platform.Input;
using Warline.Render.Audio;
using Warline.Render.Scene;
using Warline.Render.Textures;

namespace Warline.Render;

/// <summary>
/// The window: real frame times, input from the keyboard and mouse, the scene and interface drawn every frame.
/// F11 or Alt+Enter toggles fullscreen, F3 the graphics read-out, Escape asks the game to back out of the current
/// screen. The window remembers its size between runs.
/// </summary>
public sealed class DesktopHost : IFrameHost
{
    const int DefaultWidth = 1280, DefaultHeight = 720;

    readonly DesktopSettings settings;
    readonly Engine engine;
    int appliedVsync = -1;
    string appliedPointer = "";
    double started;
    int lastW, lastH;
    // Set once the window and its drawing are up.
    SceneRenderer scene = null!;
    StatsOverlay overlay = null!;
    readonly WindowPrefs windowPrefs = new();
    TextureLibrary textures = null!;

    DesktopHost(DesktopSettings settings)
    {
        this.settings = settings;
        engine = new Engine(settings.Engine);
    }

    public static int Run(DesktopSettings settings)
    {
        try
        {
            return new DesktopHost(settings).Loop();
        }
        finally
        {
            RaylibInput.StopWatchingButtons();
            // A failed scene load must not leave the window open: the next run in this process needs its own.
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }

    int Loop()
    {
        var dataDir = settings.Engine.DataDirectory;
        var remembered = WindowSettingsFile.Load(dataDir);
        int width = settings.Width ?? remembered?.width ?? DefaultWidth;
        int height = settings.Height ?? remembered?.height ?? DefaultHeight;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Warline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened (is there a display?).");
            return 1;
        }
        Raylib.SetWindowMinSize(320, 240);
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        Raylib.SetExitKey(KeyboardKey.Null);
        RaylibInput.WatchButtons();

        var audio = new AudioOutput();
        if (audio.Ready) engine.Audio.AddSink(audio);
        TextDrawer.Initialise(engine.Content.RootPath);
        var portraits = new PortraitPainter(engine);
        textures = new TextureLibrary(portraits.Render);
        TextureLibrary.Shared = textures;
        var ui = UiRenderer.For(engine);
        ui.TextureFor = key => textures.Get(key);
        ui.FontFor = (size, bold) => (TextDrawer.FontFor(size, bold), 0f);
        portraits.RenderAllUnits(textures);
        scene = new SceneRenderer(textures);
        overlay = new StatsOverlay();

        engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        settings.PrepareStore?.Invoke(engine);
        windowPrefs.Open(engine, settings, overlay);
        engine.Scenes.LoadNow(settings.Scene);

        started = Raylib.GetTime();
        lastW = width;
        lastH = height;
        new RunLoop(engine, this).Run(settings.Run);
        // A size given on the command line is for this run only, and a second copy on the same folder saves nothing.
        if (settings.Width is null && engine.DataLock is not null && (lastW != width || lastH != height || remembered is null)) WindowSettingsFile.Save(dataDir, lastW, lastH);
        engine.Shutdown();
        ui.TextureFor = null;
        ui.FontFor = null;
        TextDrawer.Shutdown();
        scene.Dispose();
        portraits.Dispose();
        textures.Dispose();
        audio.Dispose();
        RaylibInput.StopWatchingButtons();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Frames longer than this may hold a whole click (a quick one lasts about a tenth of a second).</summary>
    const float SlowFrameSeconds = 0.05f;

    bool mouseOwned = true;
    Action? catchUp;

    bool IFrameHost.CloseRequested => Raylib.WindowShouldClose();

    double IFrameHost.RealTime => Raylib.GetTime() - started;

    float IFrameHost.BeginFrame(bool scriptOwnsPointer)
    {
        ApplyQuality();
        engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        RaylibInput.Poll(engine.Input, engine.ScreenSize.Y, includeMouse: !scriptOwnsPointer);
        mouseOwned = !scriptOwnsPointer;
        return Math.Min(Raylib.GetFrameTime(), 0.25f);
    }

    void IFrameHost.EndFrame(float frameTime, IReadOnlyList<string> pictures)
    {
        HandleWindowKeys(overlay);
        windowPrefs.Apply(engine, overlay);
        int sw = (int)engine.ScreenSize.X, sh = (int)engine.ScreenSize.Y;
        // Clicks that begin and end while a slow frame is stepped and drawn are caught between its stages.
        RaylibInput.CatchUp(engine.Input, sh, mouseOwned);
        Raylib.BeginDrawing();
        scene.Draw(engine, sw, sh);
        RaylibInput.CatchUp(engine.Input, sh, mouseOwned);
        UiRenderer.Draw(engine);
        AdOverlayDrawer.Draw(engine);
        overlay.Draw(engine, scene.Stats, frameTime);
        DrawPointer(textures);
        DrawPadPointer();
        foreach (var file in pictures) Save(file);
        // While frames are slow the picture is waited for here rather than inside the swap, reading the devices
        // every few milliseconds meanwhile: a click made while a slow frame is drawn is never pressed and released
        // unseen. Fast frames keep the swap's own wait, which lets a graphics card run a frame behind.
        if (frameTime > SlowFrameSeconds)
        {
            Rlgl.DrawRenderBatchActive();
            GlQueue.FinishWhile(catchUp ??= () => RaylibInput.CatchUp(engine.Input, engine.ScreenSize.Y, mouseOwned), 8);
        }
        RaylibInput.CatchUp(engine.Input, sh, mouseOwned);
        Raylib.EndDrawing();

        // The size to remember is the windowed one, not the fullscreen one.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen())
        {
            lastW = sw;
            lastH = sh;
        }
    }

    /// <summary>Window keys, read from the engine's input after the frame step so scripted key presses work too.</summary>
    void HandleWindowKeys(StatsOverlay overlay)
    {
        var input = engine.Input;
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        if (input.GetKeyDown(KeyCode.F11) || (alt && input.GetKeyDown(KeyCode.Return))) WindowPrefs.ToggleFullscreen(engine);
        if (input.GetKeyDown(KeyCode.F3)) WindowPrefs.ToggleStats(engine, overlay);
    }

    /// <summary>Vertical sync follows the quality level: a sync count of n shows every n-th blank.</summary>
    void ApplyQuality()
    {
        var q = engine.Quality;
        engine.Particles.BudgetMultiplier = Math.Min(1f, q.ParticleBudget / 1000f);
        if (q.VSyncCount == appliedVsync) return;
        appliedVsync = q.VSyncCount;
        if (appliedVsync == 0)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
            return;
        }
        Raylib.SetWindowState(ConfigFlags.VSyncHint);
        // The frame cap stands in where the driver ignores vertical sync (virtual displays).
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(Math.Max(1, (hz > 0 ? hz : 60) / appliedVsync));
    }

    void DrawPointer(TextureLibrary textures)
    {
        var key = engine.Quality.PointerImage;
        if (key != appliedPointer)
        {
            appliedPointer = key;
            if (key.Length == 0) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
        if (key.Length == 0 || !Raylib.IsCursorOnScreen()) return;
        var tex = textures.Get(key);
        var at = Raylib.GetMousePosition() - engine.Quality.PointerHotSpot;
        Raylib.DrawTexture(tex, (int)at.X, (int)at.Y, Raylib_cs.Color.White);
    }

    /// <summary>The pointer the gamepad's stick moves: a ring with a dot, where a press of A lands.</summary>
    void DrawPadPointer()
    {
        var input = engine.Input;
        if (!input.PadPointerShown) return;
        var p = input.mousePosition;
        int x = (int)p.X, y = (int)(engine.ScreenSize.Y - p.Y);
        Raylib.DrawCircleLines(x, y, 14f, Raylib_cs.Color.Black);
        Raylib.DrawCircleLines(x, y, 12f, Raylib_cs.Color.White);
        Raylib.DrawCircle(x, y, 4f, input.GetKey(KeyCode.PadA) ? Raylib_cs.Color.Gold : Raylib_cs.Color.White);
    }

    /// <summary>Saves what has been drawn so far this frame (called just before the frame is shown).</summary>
    static void Save(string file)
    {
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Log.Info($"Screenshot saved to {full}.");
    }

}
