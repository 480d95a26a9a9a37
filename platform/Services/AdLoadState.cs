namespace Warline.Platform.Services;

/// <summary>Where one advertisement handle stands.</summary>
public enum AdLoadState
{
    Created,
    Loading,
    Loaded,
    FailedToLoad,
    Showing,
    Used,
    Destroyed,
}
