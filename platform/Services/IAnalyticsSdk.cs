namespace Warline.Platform.Services;

/// <summary>The game analytics service as the game uses it: fire and forget, nothing is read back.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the service with the keys of its own configuration; a second call is accepted and changes nothing.</summary>
    void Initialize();

    /// <summary>Reports one level progression; the name is the first (and only) progression tier.</summary>
    void AddProgressionEvent(ProgressionEventStatus status, string progression);
}
