using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;
using Warline.Render.Meshes;
using Warline.Render.Shaders;
using Warline.Render.Textures;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Scene;

/// <summary>
/// Draws the 3D scene of an engine through the camera on screen: shadow map or blob shadows, the lit meshes in
/// batches by mesh and material (instanced, or one call per part for comparison), see-through surfaces, particles.
/// The scene goes to an off-screen picture at the quality level's render scale (and larger for anti-aliasing),
/// which is then scaled onto the window.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    readonly MeshLibrary meshes = new();
    readonly LitProgramSet litInstanced = new(instanced: true), litSingle = new(instanced: false);
    readonly DepthProgram depthInstanced = new(instanced: true), depthSingle = new(instanced: false);
    readonly TextureLibrary textures;
    readonly ShadowMapper shadows = new();
    readonly BatchSet opaque = new(), seeThrough = new();
    readonly BlobShadowPass blobs = new();
    readonly ParticleDrawer particles = new();

    /// <summary>The particle drawing, for pictures that compare its two ways.</summary>
    internal ParticleDrawer Particles => particles;
    readonly MultisampleTarget multisample = new();
    RenderTexture2D target;

    public SceneRenderer(TextureLibrary textures) => this.textures = textures;

    /// <summary>The textures it draws with.</summary>
    public TextureLibrary Textures => textures;

    /// <summary>True: one instanced draw per mesh and material. False: one draw call per part.</summary>
    public bool Instanced { get; set; } = true;

    /// <summary>
    /// True: each surface is drawn by a program compiled with only the features it uses (see <see cref="LitFeatures"/>).
    /// False: one general program, switched by uniforms, draws everything (the reference the tests compare with).
    /// </summary>
    public bool SpecialisedPrograms { get; set; } = true;

    /// <summary>
    /// False: curved parts get fewer segments the smaller they look (see <see cref="DetailFor"/>), and parts too small
    /// to cover a pixel are left out. True: every part at full detail, the reference the pictures compare with.
    /// </summary>
    public bool FullDetail { get; set; }

    /// <summary>True: closed shadow casters draw only their faces towards the sun (see <see cref="ShadowMapper.CullHiddenFaces"/>).</summary>
    public bool CullHiddenCasterFaces
    {
        get => shadows.CullHiddenFaces;
        set => shadows.CullHiddenFaces = value;
    }

    /// <summary>True: each shadow cascade draws only the casters whose shadows can fall in its part of the view (see <see cref="ShadowMapper.CullBySlice"/>).</summary>
    public bool CullCastersBySlice
    {
        get => shadows.CullBySlice;
        set => shadows.CullBySlice = value;
    }

    /// <summary>True: shadow casters are batched by mesh alone (see <see cref="ShadowMapper.CastersByMesh"/>).</summary>
    public bool CastersByMesh
    {
        get => shadows.CastersByMesh;
        set => shadows.CastersByMesh = value;
    }

    /// <summary>
    /// True: anti-aliasing samples each pixel several times where the device can (see <see cref="MultisampleTarget"/>).
    /// False, or where it cannot: the picture is drawn larger and shrunk (see <see cref="SupersampleFactor"/>).
    /// </summary>
    public bool Multisampled { get; set; } = true;

    /// <summary>
    /// True: where multisampling is possible, the larger picture is still used while it measures clearly cheaper here
    /// (see <see cref="AntiAliasingChooser"/>). False: multisampling wherever it is possible.
    /// </summary>
    public bool ChooseAntiAliasingByMeasure { get; set; } = true;

    readonly AntiAliasingChooser antiAliasing = new();
    long lastFrameStart;

    public FrameStats Stats { get; } = new();

    /// <summary>True while no trial of the anti-aliasing's two ways is going on (see <see cref="AntiAliasingChooser"/>).</summary>
    public bool AntiAliasingSettled => antiAliasing.Settled;

    /// <summary>Times each pass when enabled (the benchmarks' profile); see <see cref="PassTimer"/>.</summary>
    public PassTimer Timer { get; } = new();

    /// <summary>Extra enlargement of the off-screen picture for anti-aliasing: the samples' square root, at most 2.</summary>
    public static float SupersampleFactor(int samples) => samples switch
    {
        >= 4 => 2f,
        >= 2 => 1.5f,
        _ => 1f,
    };

    /// <summary>Size of the off-screen picture for a window size and quality, at most 4096 on a side.</summary>
    public static (int w, int h) TargetSize(int screenW, int screenH, float renderScale, int antiAliasing)
    {
        float f = renderScale * SupersampleFactor(antiAliasing);
        int w = Math.Max(1, (int)MathF.Round(screenW * f)), h = Math.Max(1, (int)MathF.Round(screenH * f));
        if (w > 4096 || h > 4096)
        {
            float shrink = 4096f / Math.Max(w, h);
            w = Math.Max(1, (int)(w * shrink));
            h = Math.Max(1, (int)(h * shrink));
        }
        return (w, h);
    }

    /// <summary>Draws the engine's scene onto the current screen (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Engine engine, int screenW, int screenH)
    {
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        double sinceLastFrame = lastFrameStart == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(lastFrameStart, frameStart).TotalSeconds;
        lastFrameStart = frameStart;
        long lastTriangles = Stats.Triangles;
        Stats.Reset();
        Timer.Start();
        var world = engine.RenderWorld;
        var q = engine.Quality;
        textures.Apply(q);
        var cam = world.DrawingCamera;
        if (cam is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 32, 255));
            return;
        }
        // Supersampling shades every sample, multisampling each pixel once: at four samples that is a quarter of the
        // lit pass's shading for the same smooth edges (game-frame, quality 4).
        var (tw, th) = TargetSize(screenW, screenH, q.RenderScale, 0);
        bool sampled = Multisampled && q.AntiAliasing >= 2;
        if (sampled && ChooseAntiAliasingByMeasure)
        {
            antiAliasing.Frame(sinceLastFrame, tw * (float)th / Math.Max(1, lastTriangles), tw, th, q.AntiAliasing, q.RenderScale);
            sampled = !antiAliasing.Supersample;
        }
        bool multisampled = sampled && multisample.Ensure(tw, th, q.AntiAliasing);
        if (!multisampled) (tw, th) = TargetSize(screenW, screenH, q.RenderScale, q.AntiAliasing);
        // At the window's own size the scene goes straight to the window: copying a picture of the same size
        // across would only cost a full-screen pass.
        bool direct = tw == screenW && th == screenH && tw == Raylib.GetRenderWidth() && th == Raylib.GetRenderHeight();
        if (direct) ReleaseTarget();
        else EnsureTarget(tw, th);
        Stats.TargetWidth = tw;
        Stats.TargetHeight = th;
        Stats.Samples = multisampled ? multisample.Samples : 1;

        float aspect = screenH <= 0 ? 1f : (float)screenW / screenH;
        float near = MathF.Max(0.01f, cam.nearClipPlane), far = MathF.Max(near + 0.01f, cam.farClipPlane);
        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var view = GlSpace.View(camPos, camRot);
        var proj = GlSpace.Perspective(cam.fieldOfView, aspect, near, far);
        var viewProj = GlSpace.Multiply(proj, view);
        var camPosGl = GlSpace.Point(camPos);
        var camForwardGl = GlSpace.Point(Vector3.Transform(Vector3.UnitZ, camRot));
        var camUpGl = GlSpace.Point(Vector3.Transform(Vector3.UnitY, camRot));
        var camRightGl = Vector3.Normalize(Vector3.Cross(camForwardGl, camUpGl));

        var sun = world.Sun;
        var lightDirGl = sun is null ? new Vector3(0, -1, 0) : Vector3.Normalize(GlSpace.Point(sun.transform.forward));
        var kind = q.Shadows;
        if (sun is null || !sun.shadows) kind = ShadowKind.None;
        bool mapped = kind == ShadowKind.Map && q.ShadowDistance > 0
            && shadows.Prepare(camPosGl, camForwardGl, camUpGl, cam.fieldOfView, aspect, near, MathF.Min(q.ShadowDistance, far),
                q.ShadowCascades, q.ShadowResolution, q.ShadowProjection, lightDirGl);
        // A device without shadow maps still gets blobs.
        if (kind == ShadowKind.Map && !mapped && shadows.Unsupported) kind = ShadowKind.Blob;
        bool blobbed = kind == ShadowKind.Blob;

        // Pixels a unit of length covers at unit distance. How big a part looks in the scene's own picture, before
        // anti-aliasing, decides its level of detail: a picture at half the window's size cannot show an outline
        // finer than its own pixels, and the window's upscale only blurs it (game-frame, quality 0).
        float pixelsPerUnit = screenH / (2f * MathF.Tan(cam.fieldOfView * MathF.PI / 360f));
        long gatherStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Gather(world, Frustum.From(viewProj), mapped, blobbed, camPos, q.ShadowDistance, pixelsPerUnit, q.RenderScale, (float)screenW * screenH);
        Stats.GatherMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(gatherStart).TotalMicroseconds;
        Timer.Mark("gather");

        if (mapped)
        {
            shadows.Draw(meshes, depthInstanced, depthSingle, Instanced, Stats);
            Timer.Mark("shadow");
        }

        var lighting = new FrameLighting
        {
            ViewProj = viewProj,
            LightDirection = lightDirGl,
            LightColor = sun is null ? Vector3.Zero : new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity,
            Ambient = new Vector3(q.AmbientLight),
            CameraPosition = camPosGl,
            FogColor = new Vector3(cam.backgroundColor.r, cam.backgroundColor.g, cam.backgroundColor.b),
            FogRange = FogFor(far),
            ShadowStrength = sun?.shadowStrength ?? 0f,
        };

        if (direct)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, tw, th);
        }
        else Raylib.BeginTextureMode(target);
        if (multisampled) multisample.Bind();
        Raylib.ClearBackground(ToRaylib(cam.backgroundColor, opaque: true));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Timer.Mark("clear");

        var programs = Instanced ? litInstanced : litSingle;
        var shadowFrame = mapped ? shadows.Frame : null;
        programs.BeginFrame(lighting, shadowFrame);
        DrawBatches(programs, shadowFrame, opaque, tw * (float)th);
        Timer.Mark("opaque");
        if (blobbed)
        {
            blobs.Draw(textures.Get("blob"), 0.6f * (sun?.shadowStrength ?? 0.8f));
            Stats.Blobs = blobs.Count;
        }
        Timer.Mark("blobs");
        if (seeThrough.InstanceCount > 0)
        {
            Rlgl.DisableDepthMask();
            DrawBatches(programs, shadowFrame, seeThrough, tw * (float)th);
            Rlgl.EnableDepthMask();
        }
        Timer.Mark("see-through");
        Stats.Particles = particles.Draw(engine, camRightGl, camUpGl, textures.Get("particle"), textures.Get, q.ParticleBudget);
        Timer.Mark("particles");
        // The floating health bars go in while the scene's depth is at hand: in the picture copied out below, nothing
        // would hide them behind the unit or wall in front.
        UiRenderer.For(engine).DrawInScene(engine, proj, view);

        Raylib.EndMode3D();
        if (multisampled) multisample.ResolveInto(direct ? 0u : target.Id);
        if (direct)
        {
            Timer.Mark("rest");
            return;
        }
        Raylib.EndTextureMode();
        Timer.Mark("rest");

        // Bilinear filtering evens out the supersampled picture and smooths the upscale of a reduced one. The copy
        // replaces the window's pixels instead of blending over them: see-through surfaces leave the picture's alpha
        // below 1, and the window still holds an earlier frame, whose units would show through as ghosts.
        var src = new Rectangle(0, 0, tw, -th);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Timer.Mark("blit");
    }

    /// <summary>Fog reaches the background colour at the far plane, or 250 units away on longer views.</summary>
    static Vector2 FogFor(float far)
    {
        float end = MathF.Min(far, 250f);
        return new Vector2(end * 0.55f, end);
    }

    /// <summary>The most a curved part's outline may stray from its true shape, in pixels of the scene's picture.</summary>
    public const float OutlineTolerance = 0.9f;

    /// <summary>
    /// Projected radius in pixels of a part's curve (see <see cref="CurveRadius"/>) below which it drops to the
    /// next level of detail: an outline of n slices strays r(1 - cos(π/n)) from the true one, under
    /// <see cref="OutlineTolerance"/> for 8 slices up to a radius of 10, for 6 up to 6.5, for 5 up to 4.6, for 4 up to
    /// 3, for 3 up to 1.75.
    /// </summary>
    static readonly float[] DetailThresholds = { 10f, 6.5f, 4.6f, 3f, 1.75f };

    /// <summary>Parts smaller than this (projected radius in pixels of the scene's picture) would cover no pixel centre: they are not drawn.</summary>
    public const float SmallestDrawn = 0.3f;

    public static int DetailFor(float pixelRadius)
    {
        int d = 0;
        while (d < DetailThresholds.Length && pixelRadius < DetailThresholds[d]) d++;
        return d;
    }

    readonly RendererScan scan = new();
    readonly SurfaceKeys surfaces = new();
    // The batch each renderer went to last time, by its place in the renderer list: most go to the same one again,
    // which saves looking the batch up.
    DrawBatch?[] lastBatch = Array.Empty<DrawBatch?>();
    DrawBatch?[][] lastCasterBatch = { Array.Empty<DrawBatch?>(), Array.Empty<DrawBatch?>(), Array.Empty<DrawBatch?>(), Array.Empty<DrawBatch?>() };

    void Gather(RenderWorld world, Frustum view, bool mapped, bool blobbed, Vector3 camPos, float shadowDistance, float pixelsPerUnit, float renderScale, float screenPixels)
    {
        opaque.Clear();
        seeThrough.Clear();
        shadows.ClearCasters();
        blobs.Clear();
        var renderers = world.Renderers;
        float reach = MathF.Max(shadowDistance, 1f);
        scan.Run(renderers, meshes.Radii, shadows, new RendererScan.FrameInputs
        {
            View = view,
            Mapped = mapped,
            Blobbed = blobbed,
            CameraPosition = camPos,
            PixelsPerUnit = pixelsPerUnit,
            PicturePixelsPerUnit = pixelsPerUnit * MathF.Min(renderScale, 1f),
            FullDetail = FullDetail,
            BlobReachSquared = reach * reach,
            ScreenPixels = screenPixels,
        });
        int n = scan.Count;
        if (lastBatch.Length < n) Array.Resize(ref lastBatch, Math.Max(n, lastBatch.Length * 2));
        if (mapped)
            for (int c = 0; c < lastCasterBatch.Length; c++)
                if (lastCasterBatch[c].Length < n) Array.Resize(ref lastCasterBatch[c], Math.Max(n, lastCasterBatch[c].Length * 2));
        var flagsOf = scan.Flags;
        for (int i = 0; i < n; i++)
        {
            byte flags = flagsOf[i];
            if (flags == 0) continue;
            var mat = scan.Materials[i]!;
            var mesh = scan.Meshes[i];
            ref readonly var model = ref scan.Models[i];
            int slot = scan.Slots[i];
            // A surface with no texture and next to no colour left would be cut out pixel by pixel: it is not drawn.
            if ((flags & RendererScan.Visible) != 0 && !(mat.transparent && mat.color.a < ClearestDrawn && string.IsNullOrEmpty(mat.texture)))
            {
                if (Instanced)
                {
                    // The colour travels with the instance, so surfaces that differ in colour alone share a draw.
                    var tinted = model;
                    var c = ToRaylib(mat.color, opaque: !mat.transparent);
                    tinted.M41 = c.R / 255f;
                    tinted.M42 = c.G / 255f;
                    tinted.M43 = c.B / 255f;
                    tinted.M44 = c.A / 255f;
                    (mat.transparent ? seeThrough : opaque).Add(ref lastBatch[i], slot, mesh, mat.transparent ? mat : surfaces.Of(mat), tinted, scan.Pixels[i]);
                }
                else (mat.transparent ? seeThrough : opaque).Add(ref lastBatch[i], slot, mesh, mat, model, scan.Pixels[i]);
            }
            if ((flags & RendererScan.Caster) != 0)
            {
                shadows.AddCaster(scan.Cascades[i], scan.CasterSlots[i], mesh, mat, model, lastCasterBatch, i);
            }
            if ((flags & RendererScan.BlobGround) != 0)
                blobs.AddGround(new Vector3(model.M14, model.M24, -model.M34), scan.GroundExtents[i]);
            else if ((flags & RendererScan.BlobPart) != 0)
                blobs.AddPart(scan.Roots[i]!, new Vector3(model.M14, model.M24, -model.M34), scan.Radii[i]);
        }
    }

    /// <summary>Below this opacity a pixel of a surface is cut out (the lit programs' discard): nothing of it shows.</summary>
    const float ClearestDrawn = 0.02f;

    /// <summary>
    /// Radius of the round cross-section of a curved primitive: what its segment count has to follow. A long thin
    /// part (a spear) is large but its curve is tiny, and its bounding sphere would give it far too many segments.
    /// </summary>
    public static float CurveRadius(PrimitiveMesh mesh, in Matrix4x4 model)
    {
        float x = new Vector3(model.M11, model.M21, model.M31).Length();
        float y = new Vector3(model.M12, model.M22, model.M32).Length();
        float z = new Vector3(model.M13, model.M23, model.M33).Length();
        // Spheres curve every way; capsules, cylinders and cones round the local Y axis.
        float r = mesh == PrimitiveMesh.Sphere ? MathF.Max(y, MathF.Max(x, z)) : MathF.Max(x, z);
        return 0.5f * r;
    }

    public static bool IsFlatBox(PrimitiveMesh mesh, in Matrix4x4 m) =>
        mesh == PrimitiveMesh.Box && MathF.Abs(m.M21) < 1e-3f && MathF.Abs(m.M23) < 1e-3f
        && new Vector3(m.M21, m.M22, m.M23).Length() * 4f < MathF.Min(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    public static Vector3 HalfExtents(PrimitiveMesh mesh, in Matrix4x4 m)
    {
        float size = mesh == PrimitiveMesh.Plane ? 10f : 1f;
        // The extents of the rotated axes, projected on the world axes.
        var ax = new Vector3(m.M11, m.M12, m.M13) * size * 0.5f;
        var ay = new Vector3(m.M21, m.M22, m.M23) * (mesh == PrimitiveMesh.Plane ? 0f : 0.5f);
        var az = new Vector3(m.M31, m.M32, m.M33) * size * 0.5f;
        return Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
    }

    /// <summary>
    /// True: soft shadow edges are read with gathers where the device has them (see
    /// <see cref="LitFeatures.GatheredShadowTaps"/>). False: tap by tap (the reference the tests compare with).
    /// </summary>
    public bool GatherShadowTaps { get; set; } = true;

    /// <summary>
    /// True: under a shadow map, opaque grounds are drawn after everything else opaque, which mostly stands on them
    /// and hides part of them (see <see cref="IsGround"/>). False: in the order their batches appeared (the reference the tests compare with).
    /// </summary>
    public bool GroundsLast { get; set; } = true;

    /// <summary>
    /// An opaque surface with a ground's texture that has no clear texels. A ground covers most of the picture and
    /// is the dearest surface to shade (filtered along its slant, soft shadows): drawn after the units, trees and
    /// walls on it by a program that never discards, the depth test skips shading its hidden pixels (game-frame,
    /// battles at quality 4). A ground with see-through texels (the drawing ground) blends with what is behind, so
    /// it keeps its place.
    /// </summary>
    bool IsGround(Material m) => !m.transparent && textures.IsOpaque(m.texture) && SurfacePainter.IsGround(m.texture!);

    /// <summary>
    /// True: surfaces whose every pixel is opaque (opaque, untextured or with a texture of no clear texels) are
    /// written without blending. False: everything blends (the reference the tests compare with).
    /// </summary>
    public bool BlendOnlyWhereSeeThrough { get; set; } = true;

    /// <summary>
    /// True when a surface's pixels can let through what is behind: see-through, or with a texture that has clear
    /// texels. Blending an opaque pixel gives the pixel itself, but costs a read of what is behind it, for each sample
    /// where multisampled (game-frame, battles at quality 4).
    /// </summary>
    bool Blends(Material m) => m.transparent || !(string.IsNullOrEmpty(m.texture) || textures.IsOpaque(m.texture));


    /// <summary>What a material needs compiled into its program this frame; <paramref name="opaqueTexture"/>: its texture has no clear texels.</summary>
    public static LitFeatures FeaturesFor(Material m, int shaderAnisotropy, ShadowFrame? shadows, bool gatherShadowTaps = true, bool opaqueTexture = false)
    {
        var f = LitFeatures.None;
        if (!string.IsNullOrEmpty(m.texture)) f |= LitFeatures.Textured;
        if (opaqueTexture && !m.transparent && f.HasFlag(LitFeatures.Textured)) f |= LitFeatures.OpaqueTexture;
        if (shaderAnisotropy >= 2) f |= LitFeatures.ShaderAniso;
        // Unlit surfaces ignore the light, so shadows too.
        if (shadows is not null && shadows.CascadeCount > 0 && !m.unlit)
        {
            f |= LitFeatures.ShadowMap;
            if (shadows.Soft) f |= gatherShadowTaps ? LitFeatures.SoftShadows | LitFeatures.GatheredShadowTaps : LitFeatures.SoftShadows;
        }
        return f;
    }

    void DrawBatches(LitProgramSet programs, ShadowFrame? shadowFrame, BatchSet set, float screenPixels)
    {
        Material? current = null;
        LitProgram? program = null;
        var features = LitFeatures.None;
        int aniso = 0;
        // Where shading is the larger job, the rasteriser gets the work as soon as half a picture's worth of pixels is
        // queued: a software rasteriser's threads then shade it while this thread is still transforming the rest;
        // left queued, all of the shading waits for the end of the frame. Each hand-over has a fixed price (the rasteriser bins and shades a whole scene of its own), so it is
        // never paid per batch: in the game's menus (many small batches of a few units each) that alone made the
        // frame several times slower (game-frame, menu of level 21). Where the frame is many tiny triangles,
        // issuing is the larger job, and shading threads running beside it only slow it down: the work stays queued.
        bool handOver = Instanced && FillHeavy(set);
        float queuedPixels = 0;
        bool blending = true;
        // Where the ground is cheap to shade (no shadow map to read), the rasteriser shading it first while the rest
        // is issued is worth more than the pixels the units would spare it (game-frame, battles at quality 0).
        // What blends with what is behind it (the drawing ground over the grass) then goes after the grounds.
        bool groundsLast = GroundsLast && shadowFrame is not null;
        foreach (var b in set.Batches)
            if (!(groundsLast && (IsGround(b.Material) || Blends(b.Material)))) DrawBatch(b);
        if (groundsLast)
        {
            foreach (var b in set.Batches)
                if (IsGround(b.Material)) DrawBatch(b);
            foreach (var b in set.Batches)
                if (!IsGround(b.Material) && Blends(b.Material)) DrawBatch(b);
        }
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        void DrawBatch(DrawBatch b)
        {
            if (b.Count == 0) return;
            if (!ReferenceEquals(b.Material, current))
            {
                current = b.Material;
                var m = current;
                aniso = textures.ShaderAnisotropy(m.texture);
                features = SpecialisedPrograms ? FeaturesFor(m, aniso, shadowFrame, GatherShadowTaps, textures.IsOpaque(m.texture)) : LitFeatures.All;
                program = null;
            }
            // The general program takes its normals from the mesh: it draws boxes from their vertex-per-face form.
            int slot = SpecialisedPrograms ? b.Slot : MeshLibrary.WithVertexNormals(b.Slot);
            var wanted = MeshLibrary.IsFaceted(slot) ? features | LitFeatures.Faceted : features;
            if (program is null || program.Features != wanted)
            {
                var m = b.Material;
                program = programs.Get(wanted);
                program.SetSurface(textures.Get(m.texture), ToRaylib(m.color, opaque: !m.transparent), m.tiling, new Vector3(m.emission.r, m.emission.g, m.emission.b), m.unlit, aniso);
            }
            bool blend = !BlendOnlyWhereSeeThrough || Blends(b.Material);
            if (blend != blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (blend) Rlgl.EnableColorBlend();
                else Rlgl.DisableColorBlend();
                blending = blend;
            }
            bool twoSided = b.Mesh == PrimitiveMesh.Quad;
            if (twoSided) Rlgl.DisableBackfaceCulling();
            var mesh = meshes[slot];
            if (Instanced)
            {
                program.Bind();
                InstancedMeshDraw.Draw(mesh, b);
                program.Unbind();
                Stats.DrawCalls++;
            }
            else
            {
                for (int i = 0; i < b.Count; i++) Raylib.DrawMesh(mesh, program.Material, b.Transforms[i]);
                Stats.DrawCalls += b.Count;
            }
            Stats.Instances += b.Count;
            Stats.Vertices += (long)mesh.VertexCount * b.Count;
            Stats.Triangles += (long)mesh.TriangleCount * b.Count;
            if (twoSided) Rlgl.EnableBackfaceCulling();
            queuedPixels += b.Pixels;
            if (handOver && queuedPixels >= HandOverShare * screenPixels)
            {
                queuedPixels = 0;
                Rlgl.DrawRenderBatchActive();
                GlQueue.Flush();
            }
        }
    }

    /// <summary>Share of the picture's pixels queued before the lit pass hands its work to the rasteriser.</summary>
    const float HandOverShare = 0.5f;

    /// <summary>
    /// Pixels per triangle from which a frame's shading outweighs its issuing on a software rasteriser. The render
    /// bench's armies sit on both sides of it: 2,000 units (about 8 pixels a triangle) draw faster handed over,
    /// 10,000 (about 2) faster kept queued.
    /// </summary>
    const float MinPixelsPerTriangleToHandOver = 4f;

    /// <summary>True when the set's instances cover many pixels for their triangles (see <see cref="MinPixelsPerTriangleToHandOver"/>).</summary>
    bool FillHeavy(BatchSet set)
    {
        double pixels = 0, triangles = 0;
        foreach (var b in set.Batches)
        {
            pixels += b.Pixels;
            triangles += (double)b.Count * meshes[b.Slot].TriangleCount;
        }
        return pixels >= triangles * MinPixelsPerTriangleToHandOver;
    }

    void EnsureTarget(int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        ReleaseTarget();
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    void ReleaseTarget()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    static Raylib_cs.Color ToRaylib(Platform.Core.Color c, bool opaque) => new(
        (byte)(Math.Clamp(c.r, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0, 1) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0, 1) * 255 + 0.5f), opaque ? (byte)255 : (byte)(Math.Clamp(c.a, 0, 1) * 255 + 0.5f));

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        multisample.Dispose();
        shadows.Dispose();
        litInstanced.Dispose();
        litSingle.Dispose();
        depthInstanced.Dispose();
        depthSingle.Dispose();
        meshes.Dispose();
    }
}
