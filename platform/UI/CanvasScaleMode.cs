namespace Warline.Platform.UI;

/// <summary>How a screen-space canvas scales its reference resolution to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends the width and height ratios by the canvas's matchWidthOrHeight.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference rectangle fits inside the window; the canvas grows along the other side.</summary>
    Expand,
}
