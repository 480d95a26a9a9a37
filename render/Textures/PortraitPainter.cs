/*
 * Renders unit templates off screen into textures that the caller then owns. RenderAllUnits builds
 * the keys and hands each result to the library; Render turns one key into a picture, using
 * Collect to list the template's visible parts and Paint to frame and draw them. With no parts to
 * draw, it uploads a painted soldier instead. The mesh library and shader program are made by the
 * first Paint and reused until Dispose. Painting calls Raylib, so the window must already be open.
 */
using System.Numerics;
using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Rendering;
using Warline.Render.Meshes;
using Warline.Render.Shaders;

namespace Warline.Render.Textures;

/// <summary>
/// Pictures of units for the troop buttons, rendered from their templates: "portrait/PATH" in colour and lit,
/// "silhouette/PATH" in flat black, where PATH is a template path such as "templates/units/PlayerSpearman".
/// A template that cannot be loaded gets a drawn stand-in figure instead.
/// </summary>
internal sealed class PortraitPainter : IDisposable
{
    public const int Size = 256;

    readonly Engine engine;
    /// <summary>
    /// Template paths that failed to load. Both kinds of picture share it, so a bad template is
    /// tried and logged once, not again for its silhouette.
    /// </summary>
    readonly HashSet<string> unloadable = new(StringComparer.Ordinal);
    MeshLibrary? meshes;
    LitProgram? program;

    public PortraitPainter(Engine engine) => this.engine = engine;

    /// <summary>Renders both pictures of every unit template under templates/units/ (the players' and enemies').</summary>
    public void RenderAllUnits(TextureLibrary into)
    {
        var folder = Path.Combine(engine.Content.RootPath, "templates", "units");
        if (!Directory.Exists(folder)) return;
        // Directory order is not guaranteed, so the files are sorted to keep the rendering order
        // stable.
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!name.StartsWith("Player", StringComparison.Ordinal) && !name.StartsWith("Enemy", StringComparison.Ordinal)) continue;
            foreach (var kind in new[] { "portrait/", "silhouette/" })
            {
                var key = kind + "templates/units/" + name;
                if (Render(key) is Texture2D t) into.Add(key, t);
            }
        }
    }

    /// <summary>The picture for a "portrait/..." or "silhouette/..." key.</summary>
    public Texture2D? Render(string key)
    {
        bool silhouette = key.StartsWith("silhouette/", StringComparison.Ordinal);
        // Cuts at the first slash: "portrait/templates/units/PlayerSpearman" leaves
        // "templates/units/PlayerSpearman". A key without a slash is used whole, as IndexOf gives
        // -1.
        var path = key[(key.IndexOf('/') + 1)..];
        var parts = new List<(PrimitiveMesh mesh, Platform.Rendering.Material material, Matrix4x4 world)>();
        if (!unloadable.Contains(path))
        {
            try
            {
                Collect(engine.Content.LoadTemplate(path), parts);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or Platform.Scenes.SceneFormatException)
            {
                unloadable.Add(path);
                Log.Warn($"No portrait for '{path}' ({ex.Message}); drawing a stand-in figure.");
            }
        }
        // Also reached when a template loads but has nothing opaque to show; that case is neither
        // logged nor remembered, so the next call loads it again.
        if (parts.Count == 0) return TextureLibrary.Upload(PicturePainter.Soldier(silhouette), mipmaps: true);
        return Paint(parts, silhouette);
    }

    /// <summary>
    /// Walks the tree depth first. An inactive object hides its whole subtree, while a disabled or
    /// transparent renderer drops just itself.
    /// </summary>
    static void Collect(GameObject go, List<(PrimitiveMesh, Platform.Rendering.Material, Matrix4x4)> parts)
    {
        if (!go.activeSelf) return;
        foreach (var c in go.GetComponents<MeshRenderer>())
            if (c.enabled && c.mesh != PrimitiveMesh.None && c.material is not null && !c.material.transparent)
                parts.Add((c.mesh, c.material, c.transform.localToWorldMatrix));
        for (int i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, parts);
    }

    Texture2D Paint(List<(PrimitiveMesh mesh, Platform.Rendering.Material material, Matrix4x4 world)> parts, bool silhouette)
    {
        meshes ??= new MeshLibrary();
        program ??= new LitProgram(instanced: false);

        // Frame the model's bounds from the front-left, a little above: units face +Z.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, _, world) in parts)
        {
            var c = new Vector3(world.M41, world.M42, world.M43);
            // Each part counts as a sphere around its origin, scaled by the longest of the
            // matrix's three axis rows, so uneven scaling and rotation are covered: mesh radius 1
            // at scale 2 gives 1.2.
            float r = meshes.Radius(mesh) * 0.6f * MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
        }
        var centre = (min + max) * 0.5f;
        float extent = MathF.Max(max.Y - min.Y, MathF.Max(max.X - min.X, max.Z - min.Z)) * 0.5f;
        const float fov = 30f;
        // Dividing by 360 rather than 180 gives half the angle in radians. An extent of 1 needs 1
        // / tan 15° = 3.73, or 3.81 with the 2% margin.
        float distance = extent / MathF.Tan(fov * MathF.PI / 360f) * 1.02f;
        var dir = Vector3.Normalize(new Vector3(-0.45f, 0.3f, 1f));
        var eye = centre + dir * distance;
        var rot = MathUtil.LookRotation(centre - eye, Vector3.UnitY);
        var view = GlSpace.View(eye, rot);
        // The aspect is 1 because the target is square. The near and far planes follow the
        // distance, so tiny and huge models both fit between them.
        var proj = GlSpace.Perspective(fov, 1f, distance * 0.1f, distance * 3f);

        var target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(target);
        // Clearing to zero alpha leaves the background around the figure see-through.
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Saves the projection before it is replaced; EndMode3D below pops it, so the two must
        // stay paired although BeginMode3D is not called.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        program.SetFrame(new FrameLighting
        {
            ViewProj = GlSpace.Multiply(proj, view),
            LightDirection = Vector3.Normalize(GlSpace.Point(new Vector3(0.5f, -0.8f, -0.6f))),
            LightColor = new Vector3(0.95f),
            Ambient = new Vector3(0.5f),
            CameraPosition = GlSpace.Point(eye),
            FogRange = Vector2.Zero,
        });
        program.SetShadows(null);
        // Raylib's own 1×1 white texture (the shapes texture is not always it before the first frame).
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (var (mesh, material, world) in parts)
        {
            // A silhouette is black, without emission and unlit, so no light can show its shape.
            // Both kinds use the white texture, so a portrait shows the material's colour but not
            // its surface pattern.
            var color = silhouette ? new Raylib_cs.Color(0, 0, 0, 255) : ToRaylib(material.color);
            var tex = white;
            program.SetSurface(tex, color, material.tiling, silhouette ? Vector3.Zero : new Vector3(material.emission.r, material.emission.g, material.emission.b), silhouette || material.unlit);
            Raylib.DrawMesh(meshes[mesh], program.Material, GlSpace.Model(world));
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // Render textures come out upside down; flip once here so the picture draws like any other.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.UnloadRenderTexture(target);
        // Made after the flip, so the smaller levels are built from the upright picture; the
        // trilinear filter below needs them.
        Raylib.ImageMipmaps(ref image);
        var result = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(result, TextureFilter.Trilinear);
        return result;
    }

    /// <summary>
    /// Alpha is forced to opaque, whatever the material says, and channels are truncated: 0.5
    /// becomes 127.
    /// </summary>
    static Raylib_cs.Color ToRaylib(Platform.Core.Color c) =>
        new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)255);

    /// <summary>
    /// Both are still null if no template was ever painted. Finished pictures are left alone, since
    /// they belong to whoever received them.
    /// </summary>
    public void Dispose()
    {
        program?.Dispose();
        meshes?.Dispose();
    }
}
