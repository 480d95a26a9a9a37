namespace Warline.Platform.Services;

/// <summary>The local interstitial: a card over the game that the player closes.</summary>
public sealed class StandInInterstitialAd : StandInFullScreenAd, IInterstitialAd
{
    internal StandInInterstitialAd(AdvertisingStandIn sdk, string unitId) : base(sdk, AdKind.Interstitial, unitId) { }

    /// <summary>Shows it when loaded; otherwise does nothing.</summary>
    public void Show() => TryOpen();

    public void Destroy() => MarkDestroyed();
}
