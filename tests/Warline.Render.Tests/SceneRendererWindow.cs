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
}
