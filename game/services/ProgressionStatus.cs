namespace Warline.Game.Services;

/// <summary>The status of a level progression event sent to analytics.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
