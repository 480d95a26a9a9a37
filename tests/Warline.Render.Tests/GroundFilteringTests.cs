using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Render.Scene;
using Xunit.Abstractions;

namespace Warline.Render.Tests;

/// <summary>
/// Opens a real window (Xvfb on CI) over a wide grass ground seen at a grazing angle: with anisotropic filtering
/// enabled the far grass keeps its detail, as the texture unit's own filtering would keep it, instead of blurring.
/// </summary>
public sealed class GroundFilteringTests
{
    const int Width = 640, Height = 360;

    readonly ITestOutputHelper output;

    public GroundFilteringTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Mean difference of neighbouring pixels' green in the band of the picture between two rows.</summary>
    static double Detail(Raylib_cs.Image image, int y0, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < image.Width - 1; x++)
            {
                sum += Math.Abs(Raylib.GetImageColor(image, x, y).G - Raylib.GetImageColor(image, x + 1, y).G);
                n++;
            }
        return sum / n;
    }

    [WindowFact]
    public void Far_ground_keeps_its_detail_with_anisotropic_filtering_enabled()
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        t.Engine.Quality.Level = 2;
        var camera = GrassStage.Build(groundScale: 40, tiling: 60);
        var cam = camera.gameObject;
        camera.farClipPlane = 1000;
        cam.transform.localPosition = new Vector3(0, 3, -150);
        cam.transform.LookAt(new Vector3(0, 0, -100));
        t.Host.Tick();

        SceneRendererWindow.Run(Width, Height, "ground filtering", scene =>
        {
            var detail = new Dictionary<AnisotropicFiltering, double>();
            foreach (var filtering in new[] { AnisotropicFiltering.Disable, AnisotropicFiltering.Enable, AnisotropicFiltering.ForceEnable })
            {
                t.Engine.Quality.AnisotropicFiltering = filtering;
                Raylib.BeginDrawing();
                scene.Draw(t.Engine, Width, Height);
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.EndDrawing();
                try
                {
                    // Find the horizon: the first row from the top that is not sky.
                    int horizon = 0;
                    while (horizon < Height - 1 && Raylib.GetImageColor(image, Width / 2, horizon).B > Raylib.GetImageColor(image, Width / 2, horizon).G) horizon++;
                    Assert.InRange(horizon, 10, Height / 2);
                    detail[filtering] = Detail(image, horizon + 8, horizon + 60);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            var (off, on, forced) = (detail[AnisotropicFiltering.Disable], detail[AnisotropicFiltering.Enable], detail[AnisotropicFiltering.ForceEnable]);
            output.WriteLine($"far detail: off {off:0.00}, enabled {on:0.00}, forced {forced:0.00}");
            Assert.True(on > off * 1.5, $"the far ground is as blurred as without anisotropic filtering ({on:0.00} against {off:0.00})");
            // No sharper than the texture unit's own filtering at its highest setting: sharper would be shimmer.
            Assert.True(on < forced * 1.3, $"the far ground shows more detail ({on:0.00}) than the texture unit's own filtering ({forced:0.00})");
        });
    }
    [WindowTheory]
    // The menu's slant, and a grazing view over a long field.
    [InlineData(9f, -14f, 60f)]
    [InlineData(3f, -150f, 60f)]
    public void Shader_taps_reading_one_mip_level_draw_the_ground_as_taps_blending_two(float height, float back, float tiling)
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        t.Engine.Quality.Level = 2;
        var camera = GrassStage.Build(groundScale: 40, tiling: tiling);
        camera.farClipPlane = 1000;
        camera.transform.localPosition = new Vector3(0, height, back);
        camera.transform.LookAt(new Vector3(0, 0, back + 50));
        t.Host.Tick();

        Raylib_cs.Color[]? blended = null, nearest = null;
        SceneRendererWindow.Run(Width, Height, "ground mip levels", scene =>
        {
            var textures = scene.Textures;
            foreach (bool blend in new[] { true, false })
            {
                textures.ShaderTapsBlendMipLevels = blend;
                scene.Draw(t.Engine, Width, Height);   // the filter changes on this frame
                var picture = SceneRendererWindow.Picture(() => scene.Draw(t.Engine, Width, Height));
                if (blend) blended = picture;
                else nearest = picture;
            }
        });
        Assert.NotNull(blended);
        Assert.NotNull(nearest);
        int green = blended.Count(c => c.G > c.R + 20 && c.G > c.B + 20);
        Assert.True(green > Width * Height / 3, $"only {green} grass pixels: the ground is missing");
        double diff = 0;
        int far = 0;
        for (int i = 0; i < blended.Length; i++)
        {
            var (p, q) = (blended[i], nearest[i]);
            int d = Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            diff += d;
            if (d > 48) far++;
        }
        diff /= blended.Length;
        output.WriteLine($"mean difference {diff:0.00}, {far} pixels far apart");
        // The grass is of low contrast: reading its texels unfiltered differs by over one level on average. Here only
        // its grain may shift a little, with no change of tone and no band where the level steps.
        Assert.True(diff < 0.8, $"the ground differs by {diff:0.00} on average between one mip level a tap and two");
        Assert.True(far < blended.Length / 200, $"{far} pixels differ by much between one mip level a tap and two");
    }
}
