namespace Warline.Platform.Rendering;

/// <summary>How the shadow map is fitted to the view: tightly (sharper) or snapped to texels (no shimmer when the camera moves).</summary>
public enum ShadowProjection { CloseFit, StableFit }
