using System.Numerics;
using Raylib_cs;

namespace Warline.Render.Shaders;

/// <summary>This frame's shadow map: the atlas of cascades, each cascade's light matrix and its tile in the atlas.</summary>
internal sealed class ShadowFrame
{
    public Texture2D Atlas;
    public int CascadeCount;
    public readonly Matrix4x4[] ViewProj = new Matrix4x4[ShaderSources.MaxCascades];
    /// <summary>Offset (xy) and scale (zw) of each cascade's tile, in atlas texture coordinates.</summary>
    public readonly Vector4[] Rects = new Vector4[ShaderSources.MaxCascades];
    /// <summary>Distance from the camera where each cascade ends.</summary>
    public Vector4 CascadeFar;
    public bool Soft;
}
