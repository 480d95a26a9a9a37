namespace Warline.Platform.Services;

/// <summary>What the advertising service reports when its initialisation completes.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(bool ready, string description)
    {
        IsReady = ready;
        Description = description;
    }

    public bool IsReady { get; }
    public string Description { get; }
}
