namespace Warline.Platform.Services;

/// <summary>
/// A full-screen advertisement the player closes. Every event arrives on the main thread, during the frame
/// update after the service raised it.
/// </summary>
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;

    void LoadAd(AdRequest request);

    /// <summary>True only while the advertisement can be shown.</summary>
    bool IsLoaded();

    void Show();
    void Destroy();
}
