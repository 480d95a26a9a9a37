using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Render.Scene;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

/// <summary>
/// Opens a real window (Xvfb on CI) and draws one army both ways, instanced and one call per part: the two
/// pictures must agree, and show the army.
/// </summary>
public sealed class SceneDrawPathTests
{
    const int Width = 640, Height = 360;

    /// <summary>Blue units of curved and flat parts, some textured, on a grass ground, under a sun, seen from behind and above.</summary>
    static void BuildArmy()
    {
        var cam = GrassStage.Build(groundScale: 6, tiling: 8).gameObject;
        cam.transform.localPosition = new Vector3(0, 9, -16);
        cam.transform.LookAt(new Vector3(0, 0, 2));

        var body = new Material { color = new Platform.Core.Color(0.2f, 0.4f, 0.85f) };
        var helmet = new Material { color = new Platform.Core.Color(0.7f, 0.72f, 0.78f), texture = "metal" };
        var shield = new Material { color = new Platform.Core.Color(0.3f, 0.35f, 0.7f), texture = "wood" };
        var wood = new Material { color = new Platform.Core.Color(0.55f, 0.38f, 0.2f) };
        var glow = new Material { color = new Platform.Core.Color(0.95f, 0.85f, 0.3f), unlit = true };
        (PrimitiveMesh mesh, Vector3 pos, Vector3 scale, Material mat)[] parts =
        {
            (PrimitiveMesh.Capsule, new(0, 0.95f, 0), new(0.6f, 0.45f, 0.45f), body),
            (PrimitiveMesh.Sphere, new(0, 1.62f, 0), new(0.38f, 0.38f, 0.38f), body),
            (PrimitiveMesh.Cone, new(0, 1.88f, 0), new(0.42f, 0.3f, 0.42f), helmet),
            (PrimitiveMesh.Box, new(-0.38f, 1.0f, 0.2f), new(0.08f, 0.6f, 0.5f), shield),
            (PrimitiveMesh.Cylinder, new(0.38f, 1.1f, 0.3f), new(0.06f, 1.6f, 0.06f), wood),
            (PrimitiveMesh.Sphere, new(0.38f, 1.95f, 0.3f), new(0.12f, 0.12f, 0.12f), glow),
        };
        for (int i = 0; i < 48; i++)
        {
            var unit = new GameObject("Unit");
            // Near rows get full detail, far ones the coarser levels.
            unit.transform.localPosition = new Vector3((i % 8 - 3.5f) * 1.3f, 0, (i / 8) * 2.5f - 2);
            unit.transform.localRotation = MathUtil.Euler(new Vector3(0, i * 23 % 360, 0));
            foreach (var (mesh, pos, scale, mat) in parts)
            {
                var part = new GameObject("Part");
                part.transform.SetParent(unit.transform, false);
                part.transform.localPosition = pos;
                part.transform.localScale = scale;
                var r = part.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.material = mat;
            }
        }
    }

    /// <summary>Brick boxes turned so that each of a box's six faces looks at the camera or up on one of them.</summary>
    static void BuildBoxes()
    {
        var cam = GrassStage.Build(groundScale: 3, tiling: 4).gameObject;
        cam.transform.localPosition = new Vector3(0, 5, -9);
        cam.transform.LookAt(new Vector3(0, 1, 0));
        var brick = new Material { color = new Platform.Core.Color(0.8f, 0.75f, 0.7f), texture = "brick", tiling = 1 };
        Vector3[] turns = { new(0, 0, 0), new(0, 180, 0), new(0, 90, 0), new(0, -90, 0), new(180, 0, 0), new(0, 0, 90), new(0, 35, 20), new(-20, 215, 0) };
        for (int i = 0; i < turns.Length; i++)
        {
            var box = new GameObject("Box");
            box.transform.localPosition = new Vector3((i % 4 - 1.5f) * 2.6f, 1.2f, i / 4 * 2.8f);
            box.transform.localRotation = MathUtil.Euler(turns[i]);
            box.transform.localScale = new Vector3(1.8f, 1.6f, 1.4f);
            var r = box.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMesh.Box;
            r.material = brick;
        }
    }

    /// <summary>The army, and high behind the camera on the sun's side a slab out of sight whose shadow falls in the picture.</summary>
    static MeshRenderer BuildArmyAndSlab()
    {
        BuildArmy();
        var slab = new GameObject("Slab");
        slab.transform.localPosition = new Vector3(10, 25, -24);
        slab.transform.localScale = new Vector3(6, 1, 6);
        var r = slab.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Box;
        r.material = new Material { color = new Platform.Core.Color(0.6f, 0.6f, 0.6f) };
        return r;
    }

    static Raylib_cs.Color[] Draw(SceneRenderer scene, Engine engine, bool instanced, bool specialised = true, bool castersByMesh = true, bool cullCasterFaces = true, bool cullCastersBySlice = true, bool groundsLast = true, bool blendAll = false)
    {
        scene.Instanced = instanced;
        scene.BlendOnlyWhereSeeThrough = !blendAll;
        scene.GroundsLast = groundsLast;
        scene.CullCastersBySlice = cullCastersBySlice;
        scene.SpecialisedPrograms = specialised;
        scene.CastersByMesh = castersByMesh;
        scene.CullHiddenCasterFaces = cullCasterFaces;
        return SceneRendererWindow.Picture(() =>
        {
            scene.Draw(engine, Width, Height);
        });
    }

    [WindowTheory]
    // Blob shadows, and a shadow map with its own instanced and per-part passes.
    [InlineData(2)]
    [InlineData(4)]
    public void Instanced_and_per_part_drawing_make_the_same_picture(int quality) =>
        Compare(quality, BuildArmy, ArmyShows, (scene, engine) => Draw(scene, engine, instanced: true), (scene, engine) => Draw(scene, engine, instanced: false), "instanced and per-part drawing");

    [WindowTheory]
    // No shadow map and the ground filtered in the shader; soft shadow-map edges; the texture unit's own filtering.
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    public void Programs_compiled_for_each_surface_draw_what_the_general_program_draws(int quality) =>
        Compare(quality, BuildArmy, ArmyShows, (scene, engine) => Draw(scene, engine, instanced: true), (scene, engine) => Draw(scene, engine, instanced: true, specialised: false),
            "the specialised programs and the general one");

    [WindowTheory]
    // One and two cascades.
    [InlineData(3)]
    [InlineData(5)]
    public void Shadow_casters_batched_by_mesh_alone_cast_the_shadows_batched_by_material_cast(int quality)
    {
        int byMesh = 0, byMaterial = 0;
        Compare(quality, BuildArmy, ArmyShows,
            (scene, engine) => { var p = Draw(scene, engine, instanced: true); byMesh = scene.Stats.ShadowDrawCalls; return p; },
            (scene, engine) => { var p = Draw(scene, engine, instanced: true, castersByMesh: false); byMaterial = scene.Stats.ShadowDrawCalls; return p; },
            "casters batched by mesh and by material");
        // The army's parts of one mesh differ in material: batched by mesh, they cast in fewer draws.
        Assert.True(byMesh > 0 && byMesh < byMaterial, $"casters drew in {byMesh} calls by mesh and {byMaterial} by material");
    }

    [WindowTheory]
    // One cascade and two, instanced; and one part a call.
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void Casters_drawn_from_their_sunward_faces_cast_the_shadows_of_all_their_faces(int quality, bool instanced) =>
        Compare(quality, BuildArmy, ArmyShows,
            (scene, engine) => Draw(scene, engine, instanced),
            (scene, engine) => Draw(scene, engine, instanced, cullCasterFaces: false),
            "casters of sunward faces and of all faces");

    [WindowTheory]
    // Two cascades and four, instanced; and one part a call.
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void Soft_shadows_read_by_gathers_match_the_nine_taps(int quality, bool instanced)
    {
        int shadowed = 0;
        Compare(quality, BuildArmy, ArmyShows,
            (scene, engine) => Draw(scene, engine, instanced),
            (scene, engine) =>
            {
                scene.GatherShadowTaps = false;
                var taps = Draw(scene, engine, instanced);
                // The comparison means something only where shadows fall: without the sun's shadows the army's
                // shade on the ground is gone.
                engine.Quality.Shadows = ShadowKind.None;
                var plain = Draw(scene, engine, instanced);
                engine.Quality.Shadows = ShadowKind.Map;
                Draw(scene, engine, instanced);
                for (int i = 0; i < taps.Length; i++)
                    if (plain[i].G > taps[i].G + 20) shadowed++;
                return taps;
            },
            "gathered and tapped soft shadows");
        Assert.True(shadowed > Width * Height / 100, $"only {shadowed} pixels in shadow: nothing to compare");
    }

    [WindowTheory]
    // Two cascades and four, instanced; and one part a call.
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void Casters_left_out_of_cascades_their_shadows_cannot_reach_change_no_shadow(int quality, bool instanced)
    {
        MeshRenderer? slab = null;
        int culled = 0, all = 0, slabShade = 0;
        Compare(quality, () => slab = BuildArmyAndSlab(), ArmyShows,
            (scene, engine) => { var p = Draw(scene, engine, instanced); culled = scene.Stats.ShadowInstances; return p; },
            (scene, engine) =>
            {
                var every = Draw(scene, engine, instanced, cullCastersBySlice: false);
                all = scene.Stats.ShadowInstances;
                // The slab is out of sight: only its shadow shows, and it must still fall.
                slab!.castShadows = false;
                var noSlab = Draw(scene, engine, instanced);
                slab.castShadows = true;
                Draw(scene, engine, instanced, cullCastersBySlice: false);
                for (int i = 0; i < every.Length; i++)
                    if (noSlab[i].G > every[i].G + 20) slabShade++;
                return every;
            },
            "casters culled by each cascade's slice and all casters");
        Assert.True(slabShade > Width * Height / 200, $"the slab's shadow covers only {slabShade} pixels");
        // The army stands in the far cascade's slice, its shadows falling away from the near one.
        Assert.True(culled > 0 && culled < all, $"{culled} casters drawn with the slices' culling, {all} without");
    }

    [WindowTheory]
    // Under shadow maps (grounds go last only there), multisampled two, four and eight times; and one part a call.
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void A_ground_drawn_after_what_stands_on_it_looks_as_drawn_first(int quality, bool instanced) =>
        Compare(quality, BuildArmyOnDrawingGround, ArmyShows,
            (scene, engine) => Draw(scene, engine, instanced),
            (scene, engine) => Draw(scene, engine, instanced, groundsLast: false),
            "the ground drawn last and first");

    [WindowTheory]
    // Blob shadows, a shadow map multisampled; and one part a call.
    [InlineData(2, true)]
    [InlineData(4, true)]
    [InlineData(4, false)]
    public void Opaque_surfaces_written_without_blending_look_as_blended(int quality, bool instanced) =>
        Compare(quality, BuildArmyAndGlass, ArmyShows,
            (scene, engine) => Draw(scene, engine, instanced),
            (scene, engine) => Draw(scene, engine, instanced, blendAll: true),
            "opaque surfaces written and blended");

    /// <summary>The army, half of it on a drawing ground whose see-through texels blend with the grass under them.</summary>
    static void BuildArmyOnDrawingGround()
    {
        BuildArmy();
        var area = new GameObject("Draw Area");
        area.transform.localPosition = new Vector3(0, 0.06f, -4);
        area.transform.localScale = new Vector3(1.6f, 1, 1);
        var r = area.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Plane;
        r.material = new Material { color = new Platform.Core.Color(0.73f, 0.96f, 0.63f), texture = "drawground", tiling = 4 };
    }

    /// <summary>The army behind a pane of see-through glass and a cut-out fence, which must still blend with it.</summary>
    static void BuildArmyAndGlass()
    {
        BuildArmy();
        var glass = new GameObject("Glass");
        glass.transform.localPosition = new Vector3(-3, 1.5f, -5);
        glass.transform.localScale = new Vector3(4, 3, 0.1f);
        var g = glass.AddComponent<MeshRenderer>();
        g.mesh = PrimitiveMesh.Box;
        g.material = new Material { color = new Platform.Core.Color(0.9f, 0.3f, 0.3f, 0.5f), transparent = true };
        var fence = new GameObject("Fence");
        fence.transform.localPosition = new Vector3(3, 1, -5);
        fence.transform.localScale = new Vector3(4, 2, 1);
        var f = fence.AddComponent<MeshRenderer>();
        f.mesh = PrimitiveMesh.Quad;
        f.material = new Material { color = new Platform.Core.Color(1f, 1f, 1f), texture = "drawground", tiling = 1 };
    }

    [WindowTheory]
    // Lit and textured by the faceted program, under blob shadows and under a shadow map.
    [InlineData(2)]
    [InlineData(4)]
    public void Boxes_drawn_from_their_corners_look_as_drawn_from_their_faces(int quality) =>
        Compare(quality, BuildBoxes, BoxesShow, (scene, engine) => Draw(scene, engine, instanced: true), (scene, engine) => Draw(scene, engine, instanced: true, specialised: false),
            "boxes drawn from their corners and from their faces");

    static void ArmyShows(Raylib_cs.Color[] picture)
    {
        // The army's blue shows over a good part of the picture, and its lamps' yellow.
        int blue = picture.Count(c => c.B > c.R + 40 && c.B > c.G + 20);
        Assert.True(blue > Width * Height / 50, $"only {blue} blue pixels: the army is missing");
        int yellow = picture.Count(c => c.R > 200 && c.G > 170 && c.B < 120);
        Assert.True(yellow > 20, $"only {yellow} yellow pixels: the unlit lamps are missing");
    }

    static void BoxesShow(Raylib_cs.Color[] picture)
    {
        // Brick, redder than it is green, where the ground is green and the sky blue.
        int red = picture.Count(c => c.R > c.G + 8 && c.R >= c.B);
        Assert.True(red > Width * Height / 20, $"only {red} brick pixels: the boxes are missing");
    }

    static void Compare(int quality, Action build, Action<Raylib_cs.Color[]> shows, Func<SceneRenderer, Engine, Raylib_cs.Color[]> first, Func<SceneRenderer, Engine, Raylib_cs.Color[]> second, string what)
    {
        using var t = new TempEngine();
        t.Engine.ScreenSize = new Vector2(Width, Height);
        t.Engine.Quality.Level = quality;
        build();
        t.Host.Tick();
        SceneRendererWindow.Run(Width, Height, "draw paths", scene =>
        {
            first(scene, t.Engine);   // textures settle on the first frame
            var a = first(scene, t.Engine);
            int drawnFirst = scene.Stats.Instances;
            var b = second(scene, t.Engine);
            Assert.Equal(drawnFirst, scene.Stats.Instances);
            Assert.Equal(Width * Height, a.Length);

            shows(a);
            int differing = 0;
            for (int i = 0; i < a.Length; i++)
            {
                var p = a[i];
                var q = b[i];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24) differing++;
            }
            // Rounding may move an edge pixel here and there, nothing more.
            Assert.True(differing < a.Length / 500, $"{differing} pixels differ between {what}");
        });
    }
}
