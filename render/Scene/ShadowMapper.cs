using System.Numerics;
using Raylib_cs;
using Warline.Platform.Diagnostics;
using Warline.Render.Meshes;
using Warline.Render.Shaders;

namespace Warline.Render.Scene;

/// <summary>
/// The shadow map: a depth-only framebuffer holding up to four cascades side by side, filled from the sun each
/// frame with the shadow casters.
/// </summary>
internal sealed class ShadowMapper : IDisposable
{
    uint framebuffer;
    Texture2D depth;
    int atlasW, atlasH;
    bool failed;

    public readonly ShadowFrame Frame = new();

    /// <summary>Tile layout for a cascade count: 1 → 1×1, 2 → 2×1, 4 → 2×2; tiles are at most 4096 texels in all.</summary>
    public static (int cols, int rows, int tile) Layout(int cascades, int resolution)
    {
        int cols = cascades >= 2 ? 2 : 1, rows = cascades >= 4 ? 2 : 1;
        int tile = Math.Min(resolution, 4096 / cols);
        return (cols, rows, tile);
    }

    int tileSize, tileCols, tileRows;
    readonly Frustum[] cullers = new Frustum[ShaderSources.MaxCascades];
    readonly Frustum[] slices = new Frustum[ShaderSources.MaxCascades];
    Vector3 light;

    /// <summary>
    /// True: a caster goes into a cascade only if its shadow can fall on what that cascade shades (see
    /// <see cref="CascadesReached"/>). False: into every cascade whose light volume it reaches (the reference the
    /// tests compare with).
    /// </summary>
    public bool CullBySlice { get; set; } = true;

    /// <summary>
    /// How far past a slice's planes a caster still counts as reaching it: the lit programs look up a point pushed
    /// out along the surface's normal, and the soft edge reads the texels around it.
    /// </summary>
    const float SliceMargin = 0.5f;

    /// <summary>
    /// Fits this frame's cascades to the camera; false when the map cannot be made on this device. Call before
    /// gathering casters, which are tested against <see cref="MayCast"/>.
    /// </summary>
    public bool Prepare(Vector3 camPos, Vector3 camForward, Vector3 camUp, float fovY, float aspect, float near,
        float distance, int cascades, int resolution, Platform.Rendering.ShadowProjection projection, Vector3 lightDir)
    {
        if (failed) return false;
        (tileCols, tileRows, tileSize) = Layout(cascades, resolution);
        if (!Ensure(tileCols * tileSize, tileRows * tileSize)) return false;

        Span<float> far = stackalloc float[ShaderSources.MaxCascades];
        ShadowFit.Splits(near, distance, cascades, far);
        Frame.Atlas = depth;
        Frame.CascadeCount = cascades;
        Frame.CascadeFar = new Vector4(far[0], cascades > 1 ? far[1] : far[0], cascades > 2 ? far[2] : far[0], cascades > 3 ? far[3] : far[0]);
        Frame.Soft = true;
        float sliceNear = near;
        light = Vector3.Normalize(lightDir);
        for (int c = 0; c < cascades; c++)
        {
            var vp = ShadowFit.Fit(camPos, camForward, camUp, fovY, aspect, sliceNear, far[c], lightDir, tileSize, projection);
            slices[c] = ShadowFit.Slice(camPos, camForward, camUp, fovY, aspect, sliceNear, far[c]);
            sliceNear = far[c];
            Frame.ViewProj[c] = vp;
            int col = c % tileCols, row = c / tileCols;
            Frame.Rects[c] = new Vector4((float)col / tileCols, (float)row / tileRows, 1f / tileCols, 1f / tileRows);
            cullers[c] = Frustum.From(vp);
        }
        return true;
    }

    /// <summary>This frame's shadow casters, one set per cascade: only what reaches a cascade is drawn into it.</summary>
    readonly BatchSet[] casters = { new(), new(), new(), new() };

    /// <summary>Forgets last frame's casters; call before gathering this frame's.</summary>
    public void ClearCasters()
    {
        foreach (var set in casters) set.Clear();
    }

    /// <summary>
    /// Bit c set: a caster's bounding sphere (OpenGL space) reaches cascade c's light volume and its shadow can fall
    /// on what cascade c shades, the part of the view between that cascade's near and far distances. A caster wholly
    /// outside that slice whose shadow points away from it changes no pixel there: each cascade then draws only
    /// the casters of its own slice (the nearer cascade's volume takes in most of a battle beyond it, each caster
    /// a second time; game-frame, battles at quality 4). Only reads, so threads may ask at once.
    /// </summary>
    public byte CascadesReached(Vector3 centre, float radius)
    {
        int mask = 0;
        for (int c = 0; c < Frame.CascadeCount; c++)
            if (cullers[c].Intersects(centre, radius) && (!CullBySlice || slices[c].IntersectsSwept(centre, radius + SliceMargin, light))) mask |= 1 << c;
        return (byte)mask;
    }

    /// <summary>
    /// What every caster is batched under: the map takes depth alone, so casters of one mesh go into one draw
    /// whatever their colours and textures (a unit of a dozen materials adds no draws of its own).
    /// </summary>
    static readonly Platform.Rendering.Material DepthOnly = new() { name = "Shadow caster" };

    /// <summary>
    /// True: casters are batched by mesh alone. False: by mesh and material, as the lit pass batches (the reference
    /// the tests compare with).
    /// </summary>
    public bool CastersByMesh { get; set; } = true;

    /// <summary>
    /// True: closed shapes cast with their faces towards the sun alone. False: every face casts (the reference the
    /// tests compare with).
    /// </summary>
    public bool CullHiddenFaces { get; set; } = true;

    /// <summary>Adds a caster to the cascades of <paramref name="cascades"/>, remembering per renderer (index) the batch it went to.</summary>
    public void AddCaster(byte cascades, int slot, Platform.Rendering.PrimitiveMesh mesh, Platform.Rendering.Material material, in Matrix4x4 model, DrawBatch?[][] memo, int index)
    {
        var key = CastersByMesh ? DepthOnly : material;
        for (int c = 0; c < Frame.CascadeCount; c++)
            if ((cascades & (1 << c)) != 0) casters[c].Add(ref memo[c][index], slot, mesh, key, model);
    }

    /// <summary>Draws each cascade's casters into its tile: instanced, or one call per part.</summary>
    public void Draw(MeshLibrary meshes, DepthProgram instanced, DepthProgram single, bool useInstancing, FrameStats stats)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, atlasW, atlasH);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        var program = useInstancing ? instanced : single;
        for (int c = 0; c < Frame.CascadeCount; c++)
        {
            int col = c % tileCols, row = c / tileCols;
            Rlgl.Viewport(col * tileSize, row * tileSize, tileSize, tileSize);
            program.SetViewProj(Frame.ViewProj[c]);
            if (useInstancing) Rlgl.EnableShader(program.Shader.Id);
            foreach (var b in casters[c].Batches)
            {
                if (b.Count == 0) continue;
                stats.ShadowInstances += b.Count;
                // A closed shape's faces turned from the sun lie behind its faces towards it, which the depth test
                // keeps anyway: culled, they cost neither setting up nor filling, about half the map's triangles
                // (game-frame, battles at quality 4). Thin parts (quads, planes, flags) have no back to speak of:
                // both their faces cast.
                if (CullHiddenFaces && b.Mesh is not (Platform.Rendering.PrimitiveMesh.Quad or Platform.Rendering.PrimitiveMesh.Plane)) Rlgl.EnableBackfaceCulling();
                else Rlgl.DisableBackfaceCulling();
                if (useInstancing)
                {
                    InstancedMeshDraw.Draw(meshes[b.Slot], b);
                    // Never handed over per batch: each hand-over makes the rasteriser bin and fill a scene of
                    // its own, which cost the map several times its drawing (game-frame, battle at quality 4).
                    stats.ShadowDrawCalls++;
                    continue;
                }
                for (int i = 0; i < b.Count; i++) Raylib.DrawMesh(meshes[b.Slot], program.Material, b.Transforms[i]);
                stats.ShadowDrawCalls += b.Count;
            }
            if (useInstancing) Rlgl.DisableShader();
        }
        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
    }

    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M21 * m.M21 + m.M31 * m.M31;
        float y = m.M12 * m.M12 + m.M22 * m.M22 + m.M32 * m.M32;
        float z = m.M13 * m.M13 + m.M23 * m.M23 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    bool Ensure(int w, int h)
    {
        if (framebuffer != 0 && w == atlasW && h == atlasH) return true;
        Release();
        framebuffer = Rlgl.LoadFramebuffer();
        uint id = Rlgl.LoadTextureDepth(w, h, false);
        depth = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)19 };
        Rlgl.FramebufferAttach(framebuffer, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Log.Warn("The shadow map framebuffer is not supported here; shadows fall back to blobs.");
            Release();
            failed = true;
            return false;
        }
        Rlgl.DisableFramebuffer();
        atlasW = w;
        atlasH = h;
        // Nearest filtering: the shader compares depths itself and a blend of depths would mean nothing.
        Rlgl.TextureParameters(id, 0x2801, 0x2600);   // GL_TEXTURE_MIN_FILTER = GL_NEAREST
        Rlgl.TextureParameters(id, 0x2800, 0x2600);   // GL_TEXTURE_MAG_FILTER = GL_NEAREST
        Rlgl.TextureParameters(id, 0x2802, 0x812F);   // GL_TEXTURE_WRAP_S = GL_CLAMP_TO_EDGE
        Rlgl.TextureParameters(id, 0x2803, 0x812F);   // GL_TEXTURE_WRAP_T = GL_CLAMP_TO_EDGE
        return true;
    }

    /// <summary>True once the device has refused a shadow map.</summary>
    public bool Unsupported => failed;

    void Release()
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);   // also frees the attached depth texture
        framebuffer = 0;
        depth = default;
        atlasW = atlasH = 0;
    }

    public void Dispose() => Release();
}
