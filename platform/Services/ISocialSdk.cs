namespace Warline.Platform.Services;

/// <summary>The social network service as the game uses it.</summary>
public interface ISocialSdk
{
    /// <summary>
    /// Starts the service. It calls <paramref name="onInitComplete"/> when ready and <paramref name="onVisibilityChanged"/>
    /// (true: the game is shown again) whenever its own screens hide or reveal the game. Either may run on the
    /// service's own thread. A second call is accepted and answered the same way.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);
}
