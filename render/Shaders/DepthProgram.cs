/*
 * Compiles a depth-only program and ties it to a Raylib material, so the shadow pass can set one
 * light matrix per cascade and then draw either by the shader's id or through the material.
 */
using System.Numerics;
using Raylib_cs;

namespace Warline.Render.Shaders;

/// <summary>Draws shadow casters into the shadow map: depth only, instanced or single like <see cref="LitProgram"/>.</summary>
internal sealed unsafe class DepthProgram : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    readonly int viewProj;

    public DepthProgram(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex(instanced), ShaderSources.DepthFragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The shadow depth shader did not compile; see the log above.");
        viewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        Material = Raylib.LoadMaterialDefault();
        // Raylib.DrawMesh draws with the material's own shader, so single draws need this program
        // in it.
        Material.Shader = Shader;
    }

    public void SetViewProj(Matrix4x4 m) => Raylib.SetShaderValueMatrix(Shader, viewProj, m);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
