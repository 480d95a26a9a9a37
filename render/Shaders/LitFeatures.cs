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
    /// <summary>
    /// For a mesh of flat faces with one vertex per corner: the normal comes from how the position changes across
    /// the pixel, and a box's texture place from where on which face the pixel lies.
    /// </summary>
    Faceted = 16,
    /// <summary>
    /// With <see cref="SoftShadows"/>: the 3x3 taps are read as four gathers of 2x2 texels where the device gathers
    /// (the same nine texels compared the same way, in under half the reads); elsewhere as nine taps.
    /// </summary>
    GatheredShadowTaps = 32,
    /// <summary>
    /// With <see cref="Textured"/>: the texture has no clear texels and the surface is opaque, so nothing is cut out
    /// and the program never discards (a program that may discard shades a pixel before its depth test).
    /// </summary>
    OpaqueTexture = 64,

    /// <summary>Everything a surface may use: one program that any surface can be drawn with (the portrait painter's), from meshes with their own normals.</summary>
    All = Textured | ShaderAniso | ShadowMap | SoftShadows,
}
