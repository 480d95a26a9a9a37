namespace Warline.Render.Shaders;

/// <summary>
/// What a lit program is compiled to do. A software rasteriser runs both sides of a branch for every pixel, so a
/// feature left to a uniform switch costs its full price even where it is off: each surface is drawn by a program
/// compiled with only what it uses.
/// </summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>Samples the material's texture; without it the colour alone.</summary>
    Textured = 1,
    /// <summary>Filters the texture anisotropically in the shader, with the taps the <c>anisoTaps</c> uniform allows.</summary>
    ShaderAniso = 2,
    /// <summary>Reads the shadow-map cascades.</summary>
    ShadowMap = 4,
    /// <summary>With <see cref="ShadowMap"/>: softens shadow edges with 3x3 taps instead of one.</summary>
    SoftShadows = 8,

    /// <summary>Everything: one program that any surface can be drawn with (the portrait painter's).</summary>
    All = Textured | ShaderAniso | ShadowMap | SoftShadows,
}
