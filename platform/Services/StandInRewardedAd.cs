namespace Warline.Platform.Services;

/// <summary>The local rewarded advertisement: a countdown that pays only when it runs to the end.</summary>
public sealed class StandInRewardedAd : StandInFullScreenAd, IRewardedAd
{
    bool rewarded;

    internal StandInRewardedAd(AdvertisingStandIn sdk, string unitId) : base(sdk, AdKind.Rewarded, unitId) { }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;

    public void Show()
    {
        if (TryOpen()) return;
        var why = State switch
        {
            AdLoadState.Used or AdLoadState.Showing => "This advertisement has already been shown.",
            AdLoadState.Loaded => "Another advertisement is on the screen.",
            _ => "The advertisement has not finished loading.",
        };
        Sdk.RaiseFromWorker(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(why)));
    }

    internal override void OnOverlayWatched()
    {
        if (rewarded) return;   // one reward per showing, however the countdown is driven
        rewarded = true;
        Sdk.CountReward();
        Sdk.RaiseFromWorker(() => OnUserEarnedReward?.Invoke(this, new Reward("reward", 1)));
    }
}
