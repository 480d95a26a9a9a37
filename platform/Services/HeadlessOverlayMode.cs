namespace Warline.Platform.Services;

/// <summary>What a full-screen advertisement does by itself when no window (and so no player) is there.</summary>
public enum HeadlessOverlayMode
{
    /// <summary>Interstitials close after a moment; rewarded ones run their countdown to the end (and pay), then close.</summary>
    Watch,

    /// <summary>Every overlay closes on the frame after it opens; a rewarded one pays nothing.</summary>
    Close,

    /// <summary>Overlays wait for a click on their buttons, as in the window (scripts click them by name).</summary>
    Manual,
}
