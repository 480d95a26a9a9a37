/*
 * Wraps a compiled lighting shader and feeds it through two channels: uniforms written straight to
 * the program, and textures and colour kept in a Raylib material. SetFrame, SetShadows and
 * SetSurface fill these at their own pace, and values stay until set again. A single mesh can then
 * be drawn by Raylib from the material, while instanced drawing goes through Bind and Unbind,
 * which do by hand what Raylib would do with the material. Bind reads the material as it stands,
 * so the surface and shadows must be set before it.
 */
using System.Numerics;
using Raylib_cs;

namespace Warline.Render.Shaders;

/// <summary>
/// One of our lit programs (instanced or single) with its uniform locations, and the Raylib material it is drawn
/// with. The instanced form reads its model matrices from an <see cref="Scene.InstanceStream"/>.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    public readonly bool Instanced;
    public readonly LitFeatures Features;

    readonly int anisoTaps;
    readonly int viewProj, tiling, lightDir, lightColor, ambient, emission, unlit, cameraPos, fogColor, fogRange;
    readonly int cascadeCount, lightViewProj, cascadeRect, cascadeFar, shadowTexel, shadowStrength, shadowSoft;

    public LitProgram(bool instanced, LitFeatures features = LitFeatures.All)
    {
        Instanced = instanced;
        Features = features;
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced, features.HasFlag(LitFeatures.Faceted)), ShaderSources.LitFragment(features, instanced));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        // The shadow atlas travels as the material's Brdf map. Raylib does not look up a sampler
        // called shadowMap by itself, so its location is entered here, where both Raylib's mesh
        // drawing and BindMap find it. Locs is a pointer, so its entries can be written although
        // the Shader field is readonly.
        Shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Raylib.GetShaderLocation(Shader, "shadowMap");
        viewProj = Loc("viewProj");
        tiling = Loc("tiling");
        anisoTaps = Loc("anisoTaps");
        lightDir = Loc("lightDir");
        lightColor = Loc("lightColor");
        ambient = Loc("ambient");
        emission = Loc("emission");
        unlit = Loc("unlit");
        cameraPos = Loc("cameraPos");
        fogColor = Loc("fogColor");
        fogRange = Loc("fogRange");
        cascadeCount = Loc("cascadeCount");
        // An array uniform is found by its first element; uploading several values from there
        // fills the rest.
        lightViewProj = Loc("lightViewProj[0]");
        cascadeRect = Loc("cascadeRect[0]");
        cascadeFar = Loc("cascadeFar");
        shadowTexel = Loc("shadowTexel");
        shadowStrength = Loc("shadowStrength");
        shadowSoft = Loc("shadowSoft");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>
    /// Gives -1 for a uniform the compiled program lacks, and OpenGL ignores writes to -1, so the
    /// setters need not check which features were compiled in.
    /// </summary>
    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>Per-frame values: camera, sun, ambient and fog.</summary>
    public void SetFrame(in FrameLighting f)
    {
        // Uniforms belong to one program, so each lit program in use needs its own call.
        Raylib.SetShaderValueMatrix(Shader, viewProj, f.ViewProj);
        Raylib.SetShaderValue(Shader, lightDir, f.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColor, f.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, cameraPos, f.CameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRange, f.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, shadowStrength, f.ShadowStrength, ShaderUniformDataType.Float);
    }

    /// <summary>The shadow map for this frame, or none (<paramref name="shadows"/> null).</summary>
    public void SetShadows(ShadowFrame? shadows)
    {
        int count = shadows?.CascadeCount ?? 0;
        Raylib.SetShaderValue(Shader, cascadeCount, count, ShaderUniformDataType.Int);
        if (shadows is null)
        {
            // An empty texture has id 0, which BindMap skips; the remaining shadow uniforms keep
            // their earlier values.
            Material.Maps[(int)MaterialMapIndex.Brdf].Texture = default;
            return;
        }
        Material.Maps[(int)MaterialMapIndex.Brdf].Texture = shadows.Atlas;
        var matrices = stackalloc Matrix4x4[ShaderSources.MaxCascades];
        var rects = stackalloc Vector4[ShaderSources.MaxCascades];
        for (int i = 0; i < ShaderSources.MaxCascades; i++)
        {
            // Entries past the last cascade repeat it, so the whole array holds real data: with
            // two cascades, i = 0, 1, 2 reads c = 0, 1, 1. A frame passed here must have at least
            // one cascade, or the index would be -1.
            int c = Math.Min(i, count - 1);
            matrices[i] = shadows.ViewProj[c];
            rects[i] = shadows.Rects[c];
        }
        // Raylib uploads matrix arrays transposed from its own layout, which is the layout we keep them in.
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrices(lightViewProj, matrices, ShaderSources.MaxCascades);
        Rlgl.DisableShader();
        Raylib.SetShaderValueV(Shader, cascadeRect, new Span<Vector4>(rects, ShaderSources.MaxCascades), ShaderUniformDataType.Vec4, ShaderSources.MaxCascades);
        Raylib.SetShaderValue(Shader, cascadeFar, shadows.CascadeFar, ShaderUniformDataType.Vec4);
        // One texel in texture coordinates, per axis because the atlas need not be square: two
        // 2048 tiles side by side give 1/4096 by 1/2048.
        Raylib.SetShaderValue(Shader, shadowTexel, new Vector2(1f / shadows.Atlas.Width, 1f / shadows.Atlas.Height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, shadowSoft, shadows.Soft ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Per-material values; <paramref name="anisotropicTaps"/> of 2 or more filters the texture in the shader.</summary>
    public void SetSurface(Texture2D texture, Color color, float tilingValue, Vector3 emissionColor, bool isUnlit, int anisotropicTaps = 0)
    {
        Raylib.SetShaderValue(Shader, anisoTaps, (float)anisotropicTaps, ShaderUniformDataType.Float);
        // Only stored here; the texture and colour reach the GPU when Bind or a Raylib mesh draw
        // reads the material.
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.SetShaderValue(Shader, tiling, new Vector2(tilingValue, tilingValue), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, emission, emissionColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Makes this program current with the surface last set, for drawing through an instance stream; end with
    /// <see cref="Unbind"/>.
    /// </summary>
    public void Bind()
    {
        Rlgl.EnableShader(Shader.Id);
        var c = Material.Maps[(int)MaterialMapIndex.Albedo].Color;
        // Bytes become the 0 to 1 range: 255 gives 1 and 51 gives 0.2.
        var colour = new Vector4(c.R, c.G, c.B, c.A) / 255f;
        Rlgl.SetUniform(Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &colour, (int)ShaderUniformDataType.Vec4, 1);
        BindMap(MaterialMapIndex.Albedo);
        BindMap(MaterialMapIndex.Brdf);
    }

    /// <summary>
    /// The map's index serves as both texture slot and offset from MapAlbedo in Locs, the pairing
    /// Raylib uses itself, so Brdf lands on the entry set in the constructor.
    /// </summary>
    void BindMap(MaterialMapIndex map)
    {
        uint id = Material.Maps[(int)map].Texture.Id;
        if (id == 0) return;
        int slot = (int)map;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
        Rlgl.SetUniform(Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + slot], &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// Empties both slots Bind may have filled. Slot 0 comes last so that it stays active, since
    /// later texture binds go to whichever slot is active.
    /// </summary>
    public void Unbind()
    {
        Rlgl.ActiveTextureSlot((int)MaterialMapIndex.Brdf);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        // The material's maps belong to it; the shader is ours and is unloaded once.
        Material.Shader = default;
        Raylib.UnloadShader(Shader);
    }
}
