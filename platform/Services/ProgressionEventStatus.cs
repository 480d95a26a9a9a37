namespace Warline.Platform.Services;

/// <summary>The stage of a level that a progression event reports.</summary>
public enum ProgressionEventStatus
{
    Start,
    Complete,
    Fail,
}
