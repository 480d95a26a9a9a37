namespace Warline.Platform.Services;

/// <summary>The three advertisement formats.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
