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
public sealed class DesktopHost : IScriptTarget
{
    const int DefaultWidth = 1280, DefaultHeight = 720;

    readonly DesktopSettings settings;
    readonly Engine engine;
    ScriptRunner? script;
    string? pendingShot;
    bool quit;
    int appliedVsync = -1;
    string appliedPointer = "";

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
            // A failed scene load must not leave the window open: the next run in this process needs its own.
            Sfx.Output = null;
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

        var audio = new AudioOutput();
        Sfx.Output = audio;
        TextDrawer.Initialise(engine.Content.RootPath);
        var portraits = new PortraitPainter(engine);
        var textures = new TextureLibrary(portraits.Render);
        TextureLibrary.Shared = textures;
        UiRenderer.TextureFor = key => textures.Get(key);
        UiRenderer.FontFor = (size, bold) => (TextDrawer.FontFor(size, bold), 0f);
        portraits.RenderAllUnits(textures);
        var scene = new SceneRenderer(textures);
        var overlay = new StatsOverlay();

        engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        settings.PrepareStore?.Invoke(engine);
        engine.Scenes.LoadNow(settings.Scene);
        if (settings.Script is not null) script = new ScriptRunner(engine, this, settings.Script);

        int frames = 0;
        double started = Raylib.GetTime();
        bool shotTaken = false;
        int lastW = width, lastH = height;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && !quit)
        {
            ApplyQuality();
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            engine.ScreenSize = new Vector2(sw, sh);
            RaylibInput.Poll(engine.Input, engine.ScreenSize.Y, includeMouse: !(script?.OwnsPointer ?? false));
            script?.BeforeFrame();
            float dt = Math.Min(Raylib.GetFrameTime(), 0.25f);
            engine.Step(dt);
            HandleWindowKeys(overlay);

            Raylib.BeginDrawing();
            scene.Draw(engine, sw, sh);
            UiRenderer.Draw(engine);
            AdOverlayDrawer.Draw(engine);
            overlay.Draw(engine, scene.Stats, dt);
            DrawPointer(textures);
            frames++;
            bool timedShot = settings.ScreenshotFile is not null && !shotTaken && Raylib.GetTime() - started >= settings.ScreenshotAfter && frames > 2;
            if (pendingShot is not null) { Save(pendingShot); pendingShot = null; }
            if (timedShot) { Save(settings.ScreenshotFile!); shotTaken = true; }
            Raylib.EndDrawing();

            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen() && (sw != lastW || sh != lastH))
            {
                lastW = sw;
                lastH = sh;
            }
            if (timedShot && (settings.Script is null || (script?.Finished ?? true))) break;
            if (settings.Frames is int limit && frames >= limit) break;
            if (script is not null && script.Finished && settings.ScreenshotFile is null && settings.Frames is null) break;
        }
        // A size given on the command line is for this run only.
        if (settings.Width is null && (lastW != width || lastH != height || remembered is null)) WindowSettingsFile.Save(dataDir, lastW, lastH);
        if (settings.Dump) Console.WriteLine(StateDump.ToJson(engine));
        engine.Shutdown();
        Sfx.Output = null;
        UiRenderer.TextureFor = null;
        UiRenderer.FontFor = null;
        TextDrawer.Shutdown();
        scene.Dispose();
        portraits.Dispose();
        textures.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Window keys, read from the engine's input after the frame step so scripted key presses work too.</summary>
    void HandleWindowKeys(StatsOverlay overlay)
    {
        var input = engine.Input;
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        if (input.GetKeyDown(KeyCode.F11) || (alt && input.GetKeyDown(KeyCode.Return))) Raylib.ToggleBorderlessWindowed();
        if (input.GetKeyDown(KeyCode.F3)) overlay.Visible = !overlay.Visible;
        if (input.GetKeyDown(KeyCode.Escape)) Application.RequestBack();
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

    void IScriptTarget.Screenshot(string file) => pendingShot = file;
    void IScriptTarget.Dump() => Console.WriteLine(StateDump.ToJson(engine));
    void IScriptTarget.Quit() => quit = true;
}
