namespace Warline.Platform.UI;

/// <summary>Where a canvas draws: over the whole window in pixels, or as a flat panel in the 3D world.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    WorldSpace,
}
