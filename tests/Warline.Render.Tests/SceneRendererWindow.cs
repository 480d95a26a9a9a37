using Raylib_cs;
using Warline.Render.Scene;
using Warline.Render.Textures;

namespace Warline.Render.Tests;

/// <summary>A real window with a scene renderer and its textures, for tests that draw frames and read them back.</summary>
internal static class SceneRendererWindow
{
    /// <summary>Opens the window, runs <paramref name="body"/> with a fresh renderer, and closes everything again.</summary>
    public static void Run(int width, int height, string title, Action<SceneRenderer> body)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, title);
        try
        {
            var textures = new TextureLibrary();
            var scene = new SceneRenderer(textures);
            try
            {
                body(scene);
            }
            finally
            {
                scene.Dispose();
                textures.Dispose();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Draws one frame with <paramref name="draw"/> and reads the window's pixels back, row by row from the top.</summary>
    public static Color[] Picture(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
