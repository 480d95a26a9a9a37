using Warline.Platform.Services;

namespace Warline.Bench;

/// <summary>
/// What the service stand-ins cost the frame: the start-of-frame hand-over when nothing is due, a frame that
/// delivers a batch of finished loads from the services' thread, and one analytics line appended to its file.
/// </summary>
public sealed class ServicesSuite : IBenchSuite
{
    public string Name => "services";

    public void Run(BenchContext bench)
    {
        IdleFrame(bench, withServices: false);
        IdleFrame(bench, withServices: true);
        DeliveryFrame(bench, 100);
        AnalyticsEvent(bench);
    }

    static ServicesConfig Config() => new()
    {
        Advertising = new AdvertisingSettings
        {
            ApplicationId = "bench-app",
            BannerUnitId = "bench-banner",
            InterstitialUnitId = "bench-interstitial",
            RewardedUnitId = "bench-rewarded",
            LoadDelaySeconds = 0f,
        },
        Analytics = new AnalyticsSettings { GameKey = "bench-key", SecretKey = "bench-secret" },
        Social = new SocialSettings { ApplicationId = "bench-social" },
    };

    /// <summary>An empty scene's frame, with and without the services (a banner up, nothing due).</summary>
    static void IdleFrame(BenchContext bench, bool withServices)
    {
        using var e = new BenchEngine();
        if (withServices)
        {
            var ads = SdkServices.Install(e.Engine, Config()).Advertising;
            ads.CreateBanner("bench-banner", AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom).LoadAd(new AdRequest());
        }
        e.Host.Tick(5);
        var engine = e.Engine;
        bench.Measure(withServices ? "services-idle-frame" : "services-none-frame", withServices ? 1 : 0, () => engine.Step(1f / 60f));
    }

    /// <summary>One frame in which n finished loads come back from the services' thread to their handlers.</summary>
    static void DeliveryFrame(BenchContext bench, int n)
    {
        using var e = new BenchEngine();
        var ads = SdkServices.Install(e.Engine, Config()).Advertising;
        e.Host.Tick(2);
        int delivered = 0;
        var handles = new List<IRewardedAd>(n);
        bench.MeasureWithSetup("services-delivery-frame", n,
            () =>
            {
                handles.Clear();
                delivered = 0;
                for (int i = 0; i < n; i++)
                {
                    var ad = ads.CreateRewarded("bench-rewarded");
                    ad.OnAdLoaded += (_, _) => delivered++;
                    ad.LoadAd(new AdRequest());
                    handles.Add(ad);
                }
            },
            () => e.Engine.Step(1f / 60f));
        if (delivered != n) throw new InvalidOperationException($"services-delivery-frame delivered {delivered} of {n} loads in its frame.");
    }

    static void AnalyticsEvent(BenchContext bench)
    {
        using var e = new BenchEngine();
        var analytics = SdkServices.Install(e.Engine, Config()).Analytics;
        analytics.Initialize();
        bench.Measure("analytics-event", 1, () => analytics.AddProgressionEvent(ProgressionEventStatus.Start, "12"));
    }
}
