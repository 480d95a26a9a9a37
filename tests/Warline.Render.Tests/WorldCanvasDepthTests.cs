/*
 * Checks, at quality levels 0 to 5, that scene depth decides whether a world-space canvas is seen.
 * The test sets two magenta bars on a grass stage with a blue wall before one of them, ticks the
 * host, then captures frames in a window through Draw. IsBar picks out bar pixels, which are
 * counted separately for the left and right halves of the picture.
 */
using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Platform.UI;
using Warline.Render.Scene;
using Image = Warline.Platform.UI.Image;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

/// <summary>
/// A unit's floating health bar stands in the scene: what lies in front of it hides it, whether the scene went
/// straight to the window or through its own picture (reduced or supersampled).
/// </summary>
public sealed class WorldCanvasDepthTests
{
    const int Width = 480, Height = 270;

    [WindowTheory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_world_space_bar_shows_in_the_open_and_is_hidden_behind_a_wall(int quality)
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        t.Engine.Quality.Level = quality;
        var cam = GrassStage.Build(groundScale: 4, tiling: 4).gameObject;
        cam.transform.localPosition = new Vector3(0, 3, -10);
        // Camera and target both have x = 0, so the bars at x = -1.5 and 1.5 fall in opposite
        // halves of the picture; the left/right count relies on this.
        cam.transform.LookAt(new Vector3(0, 1.5f, 0));
        // Two bars side by side, a wall in front of the right one only.
        Bar(new Vector3(-1.5f, 1.5f, 0));
        Bar(new Vector3(1.5f, 1.5f, 0));
        var wall = new GameObject("Wall");
        wall.transform.localPosition = new Vector3(1.5f, 1.5f, -3);
        // Seen from z = -10, the wall's x span of 0.25 to 2.75 covers about 0.36 to 3.9 at the
        // bar's depth, wider than the bar's 0.5 to 2.5.
        wall.transform.localScale = new Vector3(2.5f, 2.5f, 0.3f);
        var w = wall.AddComponent<MeshRenderer>();
        w.mesh = PrimitiveMesh.Box;
        w.material = new Material { color = new Platform.Core.Color(0.2f, 0.3f, 0.9f), unlit = true };
        t.Host.Tick();

        SceneRendererWindow.Run(Width, Height, "world canvas depth", scene =>
        {
            Raylib_cs.Color[] picture = [];
            for (int i = 0; i < 3; i++) picture = Draw(scene, t.Engine);
            int left = 0, right = 0;
            for (int i = 0; i < picture.Length; i++)
                if (IsBar(picture[i]))
                {
                    // The remainder is the pixel's column: index 1000 gives 1000 % 480 = 40, left
                    // of 240.
                    if (i % Width < Width / 2) left++;
                    else right++;
                }
            // Without this check, bars that were never drawn would pass the hidden-bar check
            // below.
            Assert.True(left > 300, $"only {left} bar pixels in the open: the bar is not drawn");
            Assert.True(right == 0, $"{right} bar pixels show through the wall");
        });
    }

    static void Bar(Vector3 at)
    {
        var go = new GameObject("Bar");
        go.transform.localPosition = at;
        go.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // At scale 0.01 this makes a bar 2 by 0.6 world units.
        canvas.rectTransform.sizeDelta = new Vector2(200, 60);
        var fill = new GameObject("Fill");
        fill.transform.SetParent(go.transform, false);
        var rt = fill.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().color = new Platform.Core.Color(1f, 0f, 1f);
    }

    /// <summary>
    /// Magenta passes with some tolerance; the wall, about (51, 76, 230), fails on red and green.
    /// </summary>
    static bool IsBar(Raylib_cs.Color c) => c.R > 200 && c.B > 200 && c.G < 60;

    static Raylib_cs.Color[] Draw(SceneRenderer scene, Engine engine)
    {
        return SceneRendererWindow.Picture(() =>
        {
            scene.Draw(engine, Width, Height);
            // Drawn after the scene, inside the same capture, so the wall is already there to hide
            // the bar.
            UiRenderer.Draw(engine);
        });
    }
}
