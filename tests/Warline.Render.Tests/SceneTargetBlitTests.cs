using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Render.Scene;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

/// <summary>
/// A frame drawn through the scene's own picture (supersampled, multisampled or scaled) shows that frame alone: where a
/// see-through surface leaves the picture less than opaque, the window's last frame must not show through.
/// </summary>
public sealed class SceneTargetBlitTests
{
    const int Width = 480, Height = 270;

    [WindowTheory]
    [InlineData(0, true)]    // a reduced picture, scaled up
    [InlineData(5, false)]   // a supersampled one, scaled down
    [InlineData(5, true)]    // a multisampled one, resolved into the window
    [InlineData(2, true)]    // straight to the window
    public void A_unit_gone_from_the_scene_leaves_no_ghost_under_a_see_through_ground(int quality, bool multisampled)
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        t.Engine.Quality.Level = quality;
        var cam = GrassStage.Build(groundScale: 4, tiling: 4).gameObject;
        cam.transform.localPosition = new Vector3(0, 8, -10);
        cam.transform.LookAt(Vector3.Zero);
        // The glowing drawing ground of the battle: a see-through sheet just over the grass.
        var sheet = new GameObject("Sheet");
        sheet.transform.localPosition = new Vector3(0, 0.05f, 0);
        sheet.transform.localScale = new Vector3(2, 1, 2);
        var s = sheet.AddComponent<MeshRenderer>();
        s.mesh = PrimitiveMesh.Plane;
        s.material = new Material { color = new Platform.Core.Color(0.6f, 1f, 0.6f, 0.35f), transparent = true, unlit = true };
        // A red block lying flat under the sheet, as a fallen unit's part would.
        var block = new GameObject("Block");
        block.transform.localScale = new Vector3(3, 0.04f, 3);
        var b = block.AddComponent<MeshRenderer>();
        b.mesh = PrimitiveMesh.Box;
        b.material = new Material { color = new Platform.Core.Color(0.9f, 0.1f, 0.1f) };
        t.Host.Tick();

        SceneRendererWindow.Run(Width, Height, "target blit", scene =>
        {
            scene.Multisampled = multisampled;
            for (int i = 0; i < 3; i++) Draw(scene, t.Engine);
            int redBefore = Red(Draw(scene, t.Engine));
            Assert.True(redBefore > 500, $"only {redBefore} red pixels: the block is not drawn");

            block.SetActive(false);
            var after = Draw(scene, t.Engine);
            // Many frames later nothing of the block can be left, whatever the window kept.
            for (int i = 0; i < 6; i++) Draw(scene, t.Engine);
            var settled = Draw(scene, t.Engine);

            int ghost = 0;
            for (int i = 0; i < after.Length; i++)
                if (after[i].R - settled[i].R > 6) ghost++;
            Assert.True(ghost == 0, $"{ghost} pixels still show the removed block");
        });
    }

    static int Red(Raylib_cs.Color[] picture) => picture.Count(c => c.R > c.G + 40 && c.R > c.B + 40);

    static Raylib_cs.Color[] Draw(SceneRenderer scene, Engine engine)
    {
        return SceneRendererWindow.Picture(() =>
        {
            scene.Draw(engine, Width, Height);
        });
    }
}
