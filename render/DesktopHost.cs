using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Rendering;

namespace Warline.Render;

/// <summary>The window: real frame times, input from the keyboard and mouse, the scene drawn every frame.</summary>
public sealed class DesktopHost : IScriptTarget
{
    readonly DesktopSettings settings;
    readonly Engine engine;
    ScriptRunner? script;
    string? pendingShot;
    bool quit;

    DesktopHost(DesktopSettings settings)
    {
        this.settings = settings;
        engine = new Engine(settings.Engine);
    }

    public static int Run(DesktopSettings settings) => new DesktopHost(settings).Loop();

    int Loop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(settings.Width, settings.Height, "Warline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened (is there a display?).");
            return 1;
        }
        if (settings.Fullscreen) Raylib.ToggleFullscreen();
        Raylib.SetExitKey(KeyboardKey.Null);
        engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        settings.PrepareStore?.Invoke(engine);
        engine.Scenes.LoadNow(settings.Scene);
        if (settings.Script is not null) script = new ScriptRunner(engine, this, settings.Script);

        int frames = 0;
        double started = Raylib.GetTime();
        bool shotTaken = false;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && !quit)
        {
            engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            RaylibInput.Poll(engine.Input, engine.ScreenSize.Y);
            script?.BeforeFrame();
            float dt = Math.Min(Raylib.GetFrameTime(), 0.25f);
            engine.Step(dt);
            Raylib.BeginDrawing();
            SimpleSceneDrawer.Draw(engine);
            UiRenderer.Draw(engine);
            AdOverlayDrawer.Draw(engine);
            Raylib.EndDrawing();
            frames++;
            if (pendingShot is not null) { Save(pendingShot); pendingShot = null; }
            if (settings.ScreenshotFile is not null && !shotTaken && Raylib.GetTime() - started >= settings.ScreenshotAfter && frames > 2)
            {
                Save(settings.ScreenshotFile);
                shotTaken = true;
                if (settings.Script is null || (script?.Finished ?? true)) break;
            }
            if (settings.Frames is int limit && frames >= limit) break;
            if (script is not null && script.Finished && settings.ScreenshotFile is null && settings.Frames is null) break;
        }
        if (settings.Dump) Console.WriteLine(StateDump.ToJson(engine));
        engine.Shutdown();
        Raylib.CloseWindow();
        return 0;
    }

    static void Save(string file)
    {
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Platform.Diagnostics.Log.Info($"Screenshot saved to {full}.");
    }

    void IScriptTarget.Screenshot(string file) => pendingShot = file;
    void IScriptTarget.Dump() => Console.WriteLine(StateDump.ToJson(engine));
    void IScriptTarget.Quit() => quit = true;
}
