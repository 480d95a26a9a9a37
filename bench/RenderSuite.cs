/*
 * Times drawn frames of a generated battlefield at 500, 2,000 and 10,000 units. Run opens one
 * window and shares one SceneRenderer across the sizes; for each size Frames starts a fresh
 * engine, has BuildArmies fill it, measures the two ways of drawing in turn and asks Profile to
 * split a frame into passes. The renderer's Instanced switch and Timer are shared state, so every
 * measured frame sets the first and Profile turns the second off again. The window must open
 * before the renderer and textures are made and close after they are disposed.
 */
using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Render;
using Warline.Render.Scene;
using Warline.Render.Textures;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Bench;

/// <summary>
/// One drawn frame of two armies facing each other on a ground, each unit a model of 6 primitive parts (body,
/// head, helmet, shield, weapon, legs): instanced (one draw per mesh and material) against one draw call per part.
/// Needs a display (run under xvfb-run); the frame includes presenting it, so the GPU's work is counted.
/// </summary>
public sealed class RenderSuite : IBenchSuite
{
    public string Name => "render";

    const int Width = 1280, Height = 720;
    const int QualityLevel = 2;

    public void Run(BenchContext bench)
    {
        // Raylib logs to standard output, where the JSON figures go, so its start-up messages are
        // silenced before InitWindow can print them.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "Warline bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The render suite needs a display (run it under xvfb-run).");
        Raylib.SetTargetFPS(0);
        // With vertical sync on, EndDrawing could wait for the display, and the figures would show
        // its refresh rate rather than the frame's cost.
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        var textures = new TextureLibrary();
        var scene = new SceneRenderer(textures);
        try
        {
            var instancedMedian = new Dictionary<int, double>();
            foreach (int n in new[] { 500, 2_000, 10_000 })
            {
                var (instanced, perPart) = Frames(bench, scene, n);
                instancedMedian[n] = instanced;
                // Both values are times, so the per-part one goes on top: 12 ms over 4 ms prints
                // 3.00x.
                Console.Error.WriteLine($"render {n}: instanced {perPart / instanced:0.00}x as fast as one draw per part (medians of interleaved frames)");
            }
            // Five times the units, so 5.00x means cost growing in step with the count. Both sizes
            // are looked up by key and must stay in the loop's list.
            Console.Error.WriteLine($"render: the instanced 10,000-unit frame costs {instancedMedian[10_000] / instancedMedian[2_000]:0.00}x the 2,000-unit frame");
        }
        finally
        {
            // GPU resources are released while the window's graphics context still exists, so
            // CloseWindow comes last.
            scene.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
        // The real game's frames, in a window of their own.
        new GameFrameSuite().Run(bench);
    }

    /// <summary>
    /// One army drawn both ways, a frame of each in turn, so that both see the same load on a shared machine.
    /// Returns the medians, instanced first.
    /// </summary>
    static (double instanced, double perPart) Frames(BenchContext bench, SceneRenderer scene, int units)
    {
        using var e = new BenchEngine();
        var engine = e.Engine;
        engine.ScreenSize = new Vector2(Width, Height);
        engine.Quality.Level = QualityLevel;
        BuildArmies(units);
        // The only step taken here: the scene then stands still, so both ways draw the same
        // picture and no simulation time enters the figures.
        engine.Step(0.02f);
        Action Draw(bool instanced) => () =>
        {
            // Set on each call, because both actions share this renderer and run alternately.
            scene.Instanced = instanced;
            Raylib.BeginDrawing();
            scene.Draw(engine, Width, Height);
            Raylib.EndDrawing();
        };
        var ops = new List<BenchContext.Interleaved>();
        foreach (bool instanced in new[] { true, false })
        {
            // One untimed frame fills scene.Stats for this way of drawing; the counts below are
            // read from it.
            Draw(instanced)();
            var extra = new Dictionary<string, object>
            {
                ["units"] = units,
                ["draw_calls"] = scene.Stats.DrawCalls + scene.Stats.ShadowDrawCalls,
                ["quality"] = engine.Quality.LevelName,
                ["instances"] = scene.Stats.Instances,
                ["vertices"] = scene.Stats.Vertices,
                ["triangles"] = scene.Stats.Triangles,
            };
            // The 6 is the length of Parts and must change with it: 500 units count as 3,000
            // parts.
            ops.Add(new BenchContext.Interleaved(instanced ? "render-instanced" : "render-per-part", units * 6L, Draw(instanced), extra));
        }
        var results = bench.MeasureInterleaved(ops);
        foreach (bool instanced in new[] { true, false })
        {
            scene.Instanced = instanced;
            // Profile draws without choosing a way itself, so it relies on Instanced as left here.
            // The batching time printed next is that of this single frame.
            Draw(instanced)();
            // How much of the frame is the CPU's batching rather than drawing.
            Console.Error.WriteLine($"render {(instanced ? "instanced" : "per-part")} {units}: batching {scene.Stats.GatherMicroseconds / 1000.0:0.00} ms");
            Console.Error.WriteLine($"  passes (waiting for the device after each): {Profile(scene, engine)}");
        }
        // Indexes follow the order in which ops was filled, instanced first.
        return (results[0].MedianMicroseconds, results[1].MedianMicroseconds);
    }

    /// <summary>The frame's passes one at a time, averaged over a few frames; "present" is swapping the window.</summary>
    static string Profile(SceneRenderer scene, Engine engine)
    {
        const int frames = 6;
        var totals = new Dictionary<string, double>();
        var order = new List<string>();
        // Waiting for the device after each pass slows the frame, so the finally block switches
        // this off before the next size is measured.
        scene.Timer.Enabled = true;
        try
        {
            for (int f = 0; f < frames; f++)
            {
                Raylib.BeginDrawing();
                scene.Draw(engine, Width, Height);
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                double present = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                foreach (var (name, ms) in scene.Timer.Passes.Append(("present", present)))
                {
                    // The list remembers the order in which passes first appear, which a
                    // Dictionary does not promise to keep.
                    if (!totals.ContainsKey(name)) { totals[name] = 0; order.Add(name); }
                    totals[name] += ms;
                }
            }
        }
        finally
        {
            scene.Timer.Enabled = false;
        }
        return string.Join(", ", order.Select(n => $"{n} {totals[n] / frames:0.0}"));
    }

    /// <summary>
    /// Positions are relative to the unit, with +Z as its front. The order must match
    /// MakeMaterials, since BuildArmies pairs mesh and material by index.
    /// </summary>
    static readonly (PrimitiveMesh mesh, Vector3 pos, Vector3 scale)[] Parts =
    {
        (PrimitiveMesh.Capsule, new(0, 0.95f, 0), new(0.6f, 0.45f, 0.45f)),      // body
        (PrimitiveMesh.Sphere, new(0, 1.62f, 0), new(0.38f, 0.38f, 0.38f)),      // head
        (PrimitiveMesh.Cone, new(0, 1.88f, 0), new(0.42f, 0.3f, 0.42f)),         // helmet
        (PrimitiveMesh.Box, new(-0.38f, 1.0f, 0.2f), new(0.08f, 0.6f, 0.5f)),    // shield
        (PrimitiveMesh.Cylinder, new(0.38f, 1.1f, 0.3f), new(0.06f, 1.6f, 0.06f)), // spear
        (PrimitiveMesh.Box, new(0, 0.35f, 0), new(0.45f, 0.7f, 0.3f)),           // legs
    };

    /// <summary>Two blocks of units facing each other across the middle of a large ground, all in view.</summary>
    internal static void BuildArmies(int units)
    {
        // One set per side, shared by all its units: instancing groups by mesh and material, so
        // the armies make twelve such pairs at any size. Materials made per unit would break the
        // grouping.
        var sides = new[] { MakeMaterials(new Platform.Core.Color(0.2f, 0.4f, 0.85f)), MakeMaterials(new Platform.Core.Color(0.85f, 0.2f, 0.2f)) };
        var ground = new GameObject("Ground");
        ground.transform.localScale = new Vector3(40, 1, 40);
        var g = ground.AddComponent<MeshRenderer>();
        g.mesh = PrimitiveMesh.Plane;
        g.material = new Material { color = new Platform.Core.Color(0.42f, 0.66f, 0.31f), texture = "grass", tiling = 40 };

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().fieldOfView = 55;
        var sun = new GameObject("Sun");
        sun.transform.localEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();

        int half = units / 2;
        // Makes each block about twice as wide as deep: 2,000 units give 1,000 a side, 45 columns
        // and 23 rows, the last one partly filled.
        int cols = (int)MathF.Ceiling(MathF.Sqrt(half * 2f));
        float spacing = 1.3f;
        float depth = MathF.Ceiling(half / (float)cols) * spacing;
        for (int i = 0; i < units; i++)
        {
            int side = i < half ? 0 : 1;
            int k = side == 0 ? i : i - half;
            float x = (k % cols - cols / 2f) * spacing;
            // Integer division gives the row, counted outward from a front rank 1.5 from the
            // middle: with 45 columns, k = 46 is row 1, so z is -2.8 or 2.8.
            float z = (side == 0 ? -1.5f - k / cols * spacing : 1.5f + k / cols * spacing);
            var unit = new GameObject("Unit");
            unit.transform.localPosition = new Vector3(x, 0, z);
            unit.transform.localRotation = MathUtil.Euler(new Vector3(0, side == 0 ? 0 : 180, 0));
            for (int p = 0; p < Parts.Length; p++)
            {
                var part = new GameObject("Part");
                part.transform.SetParent(unit.transform, false);
                part.transform.localPosition = Parts[p].pos;
                part.transform.localScale = Parts[p].scale;
                var r = part.AddComponent<MeshRenderer>();
                r.mesh = Parts[p].mesh;
                r.material = sides[side][p];
            }
        }
        // Frame both armies from behind the first one, high enough to see the whole field.
        float extent = MathF.Max(cols * spacing * 0.5f, depth + 1.5f);
        // For 2,000 units the half width is 29.25 and the depth 29.9 + 1.5, so extent is 31.4 and
        // the camera stands about 28 up and 50 back.
        cam.transform.localPosition = new Vector3(0, extent * 0.9f, -extent * 1.6f);
        cam.transform.LookAt(Vector3.Zero);
    }

    static Material[] MakeMaterials(Platform.Core.Color team)
    {
        return new[]
        {
            new Material { name = "Body", color = team },
            new Material { name = "Skin", color = new Platform.Core.Color(0.96f, 0.78f, 0.62f) },
            new Material { name = "Helmet", color = new Platform.Core.Color(0.7f, 0.72f, 0.78f), texture = "metal" },
            new Material { name = "Shield", color = team * 0.8f, texture = "wood" },
            new Material { name = "Spear", color = new Platform.Core.Color(0.55f, 0.38f, 0.2f) },
            new Material { name = "Legs", color = new Platform.Core.Color(0.35f, 0.3f, 0.25f) },
        };
    }
}
