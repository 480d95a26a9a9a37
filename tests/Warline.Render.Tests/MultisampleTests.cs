using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Render.Scene;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

/// <summary>
/// Anti-aliasing by several samples a pixel instead of a larger picture shrunk: the same scene, edges as smooth,
/// the surfaces' own colours unchanged.
/// </summary>
public sealed class MultisampleTests
{
    const int Width = 480, Height = 270;

    /// <summary>White unlit blocks turned at odd angles against a black sky: every edge is a slanted line.</summary>
    static void BuildBlocks()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.backgroundColor = new Platform.Core.Color(0, 0, 0);
        cam.transform.localPosition = new Vector3(0, 2, -10);
        cam.transform.LookAt(new Vector3(0, 0.5f, 0));
        var white = new Material { color = new Platform.Core.Color(1, 1, 1), unlit = true };
        for (int i = 0; i < 5; i++)
        {
            var block = new GameObject("Block");
            block.transform.localPosition = new Vector3((i - 2) * 2.2f, 0.5f + i % 2, 0);
            block.transform.localRotation = MathUtil.Euler(new Vector3(10 + i * 7, 20 + i * 13, 15 + i * 11));
            var r = block.AddComponent<MeshRenderer>();
            r.mesh = i % 2 == 0 ? PrimitiveMesh.Box : PrimitiveMesh.Sphere;
            r.material = white;
        }
    }

    /// <summary>Pixels part way between the sky and a block: the smoothing along the edges.</summary>
    static int Blended(Raylib_cs.Color[] picture) => picture.Count(c => c.G > 30 && c.G < 225);

    static int White(Raylib_cs.Color[] picture) => picture.Count(c => c.G >= 225);

    [WindowTheory]
    [InlineData(3)]   // two samples
    [InlineData(4)]   // four
    [InlineData(5)]   // eight, or what the device allows
    public void Multisampled_edges_are_as_smooth_as_supersampled_ones_and_the_surfaces_the_same(int quality)
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        BuildBlocks();
        t.Host.Tick();
        SceneRendererWindow.Run(Width, Height, "multisampling", scene =>
        {
            Raylib_cs.Color[] Draw(bool multisampled, int level)
            {
                t.Engine.Quality.Level = level;
                scene.Multisampled = multisampled;
                scene.Draw(t.Engine, Width, Height);   // the picture settles on the first frame
                return SceneRendererWindow.Picture(() => scene.Draw(t.Engine, Width, Height));
            }

            var aliased = Draw(multisampled: true, level: 2);
            Assert.Equal(1, scene.Stats.Samples);
            var super = Draw(multisampled: false, level: quality);
            Assert.Equal(1, scene.Stats.Samples);
            Assert.True(scene.Stats.TargetWidth > Width, $"supersampling drew a {scene.Stats.TargetWidth}-pixel-wide picture");
            var multi = Draw(multisampled: true, level: quality);
            Assert.True(scene.Stats.Samples >= 2, $"{scene.Stats.Samples} samples a pixel");
            // Multisampled, the picture is the window's own size: no larger one to shade.
            Assert.Equal(Width, scene.Stats.TargetWidth);

            int blendedAliased = Blended(aliased), blendedSuper = Blended(super), blendedMulti = Blended(multi);
            Assert.True(White(aliased) > Width * Height / 40, $"only {White(aliased)} white pixels: the blocks are missing");
            // Without anti-aliasing an edge pixel is sky or block; both ways smooth it.
            Assert.True(blendedSuper > 4 * blendedAliased + 100, $"{blendedSuper} blended pixels supersampled, {blendedAliased} without anti-aliasing");
            Assert.True(blendedMulti * 2 > blendedSuper, $"{blendedMulti} blended pixels multisampled, {blendedSuper} supersampled");

            // Away from the edges the two pictures agree.
            int differing = 0;
            for (int i = 0; i < multi.Length; i++)
                if (Math.Abs(multi[i].G - super[i].G) > 100) differing++;
            Assert.True(differing < blendedSuper / 4, $"{differing} pixels differ between multisampled and supersampled, {blendedSuper} are edges");
        });
    }
    [WindowFact]
    public void A_reduced_multisampled_picture_is_resolved_and_scaled_onto_the_window()
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        BuildBlocks();
        t.Host.Tick();
        SceneRendererWindow.Run(Width, Height, "reduced multisampling", scene =>
        {
            // Very Low draws at half the window's size; the player may still ask for anti-aliasing.
            t.Engine.Quality.Level = 0;
            t.Engine.Quality.AntiAliasing = 4;
            scene.Draw(t.Engine, Width, Height);
            var picture = SceneRendererWindow.Picture(() => scene.Draw(t.Engine, Width, Height));
            Assert.True(scene.Stats.Samples >= 2, $"{scene.Stats.Samples} samples a pixel");
            Assert.Equal(Width / 2, scene.Stats.TargetWidth);
            Assert.True(White(picture) > Width * Height / 40, $"only {White(picture)} white pixels: the blocks are missing");
            // The blocks stand on the sky in the window's middle band, not squeezed into a corner of it.
            int whiteRight = 0;
            for (int y = 0; y < Height; y++)
                for (int x = Width * 3 / 4; x < Width; x++)
                    if (picture[y * Width + x].G >= 225) whiteRight++;
            Assert.True(whiteRight > 200, $"only {whiteRight} white pixels in the right quarter: the picture is not scaled onto the window");
        });
    }
}
