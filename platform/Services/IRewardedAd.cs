namespace Warline.Platform.Services;

/// <summary>
/// A full-screen advertisement that grants a reward when watched to the end and can be closed earlier without one.
/// Every event arrives on the main thread, during the frame update after the service raised it.
/// </summary>
public interface IRewardedAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<Reward>? OnUserEarnedReward;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}
