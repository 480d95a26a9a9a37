using Warline.Platform.Core;
using Warline.Platform.Services;

namespace Warline.Game.Services;

/// <summary>
/// The game's one advertising controller. It keeps a banner at the bottom of the screen, an interstitial loaded
/// for restarts and three rewarded slots loaded for the double-coins button, and outlives scene loads so that all of
/// them carry over from level to level. Every handler runs on the main thread: the service layer delivers there.
/// </summary>
public class AdmobAds : Behaviour
{
    public static AdmobAds? admob;

    public IBannerView? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedAd? rewardedAd1;
    public IRewardedAd? rewardedAd2;
    public IRewardedAd? rewardedAd3;
    public int rewardNum;
    public bool r1;
    public bool r2;
    public bool r3;

    static IAdvertisingSdk Sdk => SdkServices.Current.Advertising;

    protected override void Awake()
    {
        if (admob.IsAlive() && admob != this)
        {
            // A later scene load brought another copy: one banner and one set of requests is right, so it asks for nothing.
            Destroy(gameObject);
            return;
        }
        admob = this;
        // Only a root object outlives a scene load; under a parent it would carry the whole parent tree along.
        if (transform.parent is not null) transform.SetParent(null);
        DontDestroyOnLoad(gameObject);

        Sdk.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = false,
            TagForUnderAgeOfConsent = false,
            MaxAdContentRating = MaxAdContentRating.PG,
        });
        Sdk.Initialize(HandleInitCompleteAction);
        // Requests need not wait for the initialisation to complete.
        RequestAndLoadInterstitialAd();
        RequestRewardedAds();
        RequestBannerAd();
    }

    protected override void OnDestroy()
    {
        if (admob == this) admob = null;
    }

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = Sdk.CreateInterstitial(Sdk.Settings.InterstitialUnitId);
        interstitialAd.OnAdLoaded += HandleOnAdLoaded;
        interstitialAd.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        interstitialAd.OnAdOpening += HandleOnAdOpened;
        interstitialAd.OnAdClosed += HandleOnAdClosed;
        interstitialAd.LoadAd(new AdRequest());
    }

    public void RequestRewardedAds()
    {
        // The old handles are dropped, not destroyed.
        if (!r1) rewardedAd1 = RequestAndLoadRewardedAd();
        if (!r2) rewardedAd2 = RequestAndLoadRewardedAd();
        if (!r3) rewardedAd3 = RequestAndLoadRewardedAd();
    }

    public IRewardedAd RequestAndLoadRewardedAd()
    {
        var ad = Sdk.CreateRewarded(Sdk.Settings.RewardedUnitId);
        ad.OnAdLoaded += HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        ad.OnAdOpening += HandleRewardedAdOpening;
        ad.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.OnUserEarnedReward += HandleUserEarnedReward;
        ad.LoadAd(new AdRequest());
        return ad;
    }

    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        bannerView = Sdk.CreateBanner(Sdk.Settings.BannerUnitId, AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest());
    }

    public void HandleInitCompleteAction(InitializationStatus initstatus) => Sdk.RunOnMainThread(() => { });

    /// <summary>Called just before a restart reloads the scene; the reload does not wait for the advertisement.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
    }

    /// <summary>The first rewarded slot with an advertisement loaded; null while every slot is still loading.</summary>
    public IRewardedAd? ReadyRewardedAd =>
        rewardedAd1?.IsLoaded() == true ? rewardedAd1 : rewardedAd2?.IsLoaded() == true ? rewardedAd2 : rewardedAd3?.IsLoaded() == true ? rewardedAd3 : null;

    public bool RewardedAdReady => ReadyRewardedAd is not null;

    /// <summary>
    /// Shows the first loaded rewarded slot. With none loaded (just after one closed, all three load afresh) there is
    /// nothing to show; the double-coins button is greyed for that while, so a press here finds nothing only from code.
    /// </summary>
    public void ShowRewardedAd(int rwdNum)
    {
        rewardNum = rwdNum;
        ReadyRewardedAd?.Show();
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) { }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }

    public void HandleOnAdOpened(object? sender, EventArgs args) { }

    public void HandleOnAdClosed(object? sender, EventArgs args) => RequestAndLoadInterstitialAd();

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) { }

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) { }

    public void HandleRewardedAdClosed(object? sender, EventArgs args) => RequestRewardedAds();

    public void HandleUserEarnedReward(object? sender, Reward args) => Economy.CollectAnim.collectAnim.EnableAnim();
}
