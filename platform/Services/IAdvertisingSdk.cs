namespace Warline.Platform.Services;

/// <summary>The mobile advertising service as the game uses it. All calls are made on the main thread.</summary>
public interface IAdvertisingSdk
{
    /// <summary>The configured unit ids to request with.</summary>
    AdvertisingSettings Settings { get; }

    /// <summary>Applies to every request made afterwards.</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Calls back once, on the main thread; advertisements may be requested before it does.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);

    /// <summary>Runs the action on the main thread during the next frame update; callable from any thread.</summary>
    void RunOnMainThread(Action action);
}
