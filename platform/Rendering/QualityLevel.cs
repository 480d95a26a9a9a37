namespace Warline.Platform.Rendering;

/// <summary>The detail settings one quality level brings with it; choosing the level copies them into <see cref="QualitySettings"/>.</summary>
public sealed record QualityLevel
{
    public required string Name { get; init; }
    /// <summary>The 3D scene is drawn at this fraction of the window's size and scaled up.</summary>
    public float RenderScale { get; init; } = 1f;
    public ShadowKind Shadows { get; init; } = ShadowKind.Map;
    public float ShadowDistance { get; init; } = 60f;
    public int ShadowCascades { get; init; } = 1;
    public ShadowProjection ShadowProjection { get; init; } = ShadowProjection.StableFit;
    /// <summary>Width and height of the shadow map in texels.</summary>
    public int ShadowResolution { get; init; } = 2048;
    /// <summary>Anti-aliasing samples: 0, 2, 4 or 8.</summary>
    public int AntiAliasing { get; init; }
    public AnisotropicFiltering AnisotropicFiltering { get; init; } = AnisotropicFiltering.Enable;
    /// <summary>Halvings of every texture's size: 0 full size, 1 half, 2 quarter, 3 eighth.</summary>
    public int TextureLimit { get; init; }
    /// <summary>Most particles alive at once across the scene.</summary>
    public int ParticleBudget { get; init; } = 1000;
    /// <summary>Vertical blanks per frame: 0 no sync, 1 every blank, 2 every second blank.</summary>
    public int VSyncCount { get; init; } = 1;
    public BlendWeights BlendWeights { get; init; } = BlendWeights.FourBones;
}
