using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Render.Scene;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

/// <summary>
/// Curved parts drawn at their levels of detail against the same parts at full detail: coarser meshes may move an
/// outline by less than <see cref="SceneRenderer.OutlineTolerance"/> pixels of the scene's picture, and nothing
/// inside the outline may change.
/// </summary>
public sealed class PartDetailPictureTests
{
    const int Width = 960, Height = 540;

    /// <summary>
    /// Rows of round parts of every kind, standing, tilted and stretched, in several sizes from close by to far off,
    /// from tens of pixels across down to the coarsest level's.
    /// Unlit, so the picture is their outlines alone (light across a coarse curve shades a little differently, as
    /// it always has below the close-up level). No two parts meet: where two parts cut into each other, the line
    /// where they meet follows both surfaces' depth and moves further than either outline when they meet at a slant.
    /// </summary>
    static void BuildField()
    {
        var cam = GrassStage.Build(groundScale: 30, tiling: 30).gameObject;
        cam.transform.localPosition = new Vector3(0, 3, -4);
        cam.transform.LookAt(new Vector3(0, 0.5f, 20));
        var materials = new[]
        {
            new Platform.Core.Color(0.85f, 0.2f, 0.2f), new Platform.Core.Color(0.2f, 0.3f, 0.9f),
            new Platform.Core.Color(0.95f, 0.9f, 0.85f), new Platform.Core.Color(0.25f, 0.2f, 0.15f),
        }.Select(c => new Material { color = c, unlit = true }).ToArray();
        PrimitiveMesh[] kinds = { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone };
        float[] sizes = { 0.08f, 0.2f, 0.45f, 1f };
        float[] distances = { 4f, 10f, 22f, 45f, 80f };
        int n = 0;
        foreach (float d in distances)
            for (int s = 0; s < sizes.Length; s++)
            {
                float size = sizes[s];
                // Nothing under about a pixel and a half across at half the window's size: a speck that small covers
                // a pixel centre or not by where it lands, and the picture without it has no outline to measure by.
                if (0.5f * size / (d + s * 3f) < 0.005f) continue;
                for (int k = 0; k < 8; k++, n++)
                {
                    var kind = kinds[k % kinds.Length];
                    var part = new GameObject("Part");
                    part.transform.localPosition = new Vector3((k - 3.5f) * 4f * size, 1.2f * size, d + s * 3f);
                    part.transform.localRotation = MathUtil.Euler(k < 4 ? new Vector3(0, n * 53 % 360, 0) : new Vector3(n * 37 % 80 + 10, n * 53 % 360, 0));
                    float stretch = 1 + n % 3 * 0.4f;
                    part.transform.localScale = new Vector3(size, size * stretch, size);
                    var r = part.AddComponent<MeshRenderer>();
                    r.mesh = kind;
                    r.material = materials[n % materials.Length];
                }
            }
    }

    [WindowTheory]
    // A picture at half the window's size (its parts pick their detail by its own pixels), the window's own size
    // with blob shadows, and multisampled with a shadow map.
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Coarser_parts_keep_their_outline_within_the_tolerance_and_change_nothing_inside(int quality)
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        t.Engine.Quality.Level = quality;
        BuildField();
        t.Host.Tick();
        float scale = MathF.Min(t.Engine.Quality.RenderScale, 1f);
        SceneRendererWindow.Run(Width, Height, "part detail", scene =>
        {
            Raylib_cs.Color[] Draw(bool full)
            {
                scene.FullDetail = full;
                return SceneRendererWindow.Picture(() => scene.Draw(t.Engine, Width, Height));
            }
            Draw(true);   // textures settle on the first frame
            var reference = Draw(true);
            long fullTriangles = scene.Stats.Triangles;
            var coarse = Draw(false);
            long coarseTriangles = scene.Stats.Triangles;
            // The field is meant to reach the coarse levels: otherwise the picture proves nothing.
            Assert.True(coarseTriangles * 2 < fullTriangles, $"{coarseTriangles} triangles at their levels of detail against {fullTriangles} at full");

            // A picture pixel is 1 / scale window pixels; one more for the rasteriser's rounding of either edge.
            int reach = (int)MathF.Ceiling(SceneRenderer.OutlineTolerance / scale) + 1;
            var nearEdge = EdgeBand(reference, reach);
            int differing = 0, inside = 0;
            for (int i = 0; i < reference.Length; i++)
            {
                if (!Differ(reference[i], coarse[i])) continue;
                differing++;
                if (!nearEdge[i]) inside++;
            }
            Assert.True(differing > 0, "the coarse levels changed no pixel: the picture compared the same meshes");
            Assert.True(inside == 0, $"{inside} of {differing} differing pixels lie farther than {reach} pixels from any outline");
        });
    }

    static bool Differ(Raylib_cs.Color p, Raylib_cs.Color q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24;

    /// <summary>Pixels within <paramref name="reach"/> of a place where the picture changes from one pixel to the next.</summary>
    static bool[] EdgeBand(Raylib_cs.Color[] picture, int reach)
    {
        var edge = new bool[picture.Length];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if ((x + 1 < Width && Differ(picture[i], picture[i + 1])) || (y + 1 < Height && Differ(picture[i], picture[i + Width])))
                {
                    edge[i] = true;
                    if (x + 1 < Width) edge[i + 1] = true;
                    if (y + 1 < Height) edge[i + Width] = true;
                }
            }
        var band = new bool[picture.Length];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (!edge[y * Width + x]) continue;
                for (int dy = Math.Max(0, y - reach); dy <= Math.Min(Height - 1, y + reach); dy++)
                    for (int dx = Math.Max(0, x - reach); dx <= Math.Min(Width - 1, x + reach); dx++) band[dy * Width + dx] = true;
            }
        return band;
    }
}
