using System.Text.Json.Nodes;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Services;

/// <summary>
/// The local advertising service. Loads take the configured delay of the engine's unscaled clock and fill or fail
/// as configured; every event is raised on the services' thread and handed to the main thread, where it arrives at
/// the start of a frame before any game code runs. Showing puts a full-screen overlay up and holds the game's clock.
/// </summary>
public sealed class AdvertisingStandIn : IAdvertisingSdk
{
    readonly Engine engine;
    readonly SdkWorker worker;
    readonly MainThreadQueue mainThread;
    readonly AdOutcomePlanner planner;
    readonly List<(double due, Action<string?> deliver, string? failure)> pending = new();
    readonly List<AdRequestRecord> requests = new();
    readonly List<StandInBannerView> banners = new();
    StandInFullScreenAd? showing;

    public AdvertisingStandIn(Engine engine, AdvertisingSettings settings, SdkWorker worker, MainThreadQueue mainThread)
    {
        this.engine = engine;
        this.worker = worker;
        this.mainThread = mainThread;
        Settings = settings;
        planner = new AdOutcomePlanner(settings, engine.Options.Seed);
    }

    public AdvertisingSettings Settings { get; }

    public RequestConfiguration Configuration { get; private set; } = new();

    /// <summary>Every load in the order it was asked for.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => requests;

    /// <summary>Banners created and not destroyed, oldest first.</summary>
    public IReadOnlyList<StandInBannerView> Banners => banners;

    /// <summary>The full-screen advertisement on the screen, if any.</summary>
    public AdOverlaySession? Overlay { get; private set; }

    public int InitializeCalls { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public int RewardsEarned { get; private set; }

    /// <summary>Raised on the main thread when an overlay opens or closes.</summary>
    public event Action? OverlayChanged;

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        RequireMainThread();
        Configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        RequireMainThread();
        InitializeCalls++;
        var status = Settings.ApplicationId.Length > 0
            ? new InitializationStatus(true, "Ready.")
            : new InitializationStatus(false, "The advertising service has no application id configured.");
        RaiseFromWorker(() => onComplete(status));
    }

    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        RequireMainThread();
        var banner = new StandInBannerView(this, unitId ?? "", size, position);
        banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        RequireMainThread();
        return new StandInInterstitialAd(this, unitId ?? "");
    }

    public IRewardedAd CreateRewarded(string unitId)
    {
        RequireMainThread();
        return new StandInRewardedAd(this, unitId ?? "");
    }

    public void RunOnMainThread(Action action) => mainThread.Post(action);

    /// <summary>A one-line account for run summaries; never names an id.</summary>
    public string Summary() =>
        $"headless setting: {Settings.Headless.ToString().ToLowerInvariant()}, fill {Settings.FillRate:0.##}, " +
        $"loads {requests.Count} ({requests.Count(r => r.Succeeds)} filled), interstitials shown {InterstitialsShown}, " +
        $"rewarded shown {RewardedShown}, rewards {RewardsEarned}";

    /// <summary>The same account as JSON, for the headless bot's summary.</summary>
    public JsonObject SummaryJson() => new()
    {
        ["headless"] = Settings.Headless.ToString().ToLowerInvariant(),
        ["fillRate"] = Settings.FillRate,
        ["loads"] = requests.Count,
        ["filled"] = requests.Count(r => r.Succeeds),
        ["interstitialsShown"] = InterstitialsShown,
        ["rewardedShown"] = RewardedShown,
        ["rewards"] = RewardsEarned,
    };

    // ---- For the handles ---------------------------------------------------------------------------

    internal void RequireMainThread()
    {
        if (!mainThread.IsMainThread)
            throw new InvalidOperationException("The advertising service was called off the main thread; every call belongs on the main thread.");
    }

    internal void ScheduleLoad(AdKind kind, string unitId, Action<string?> deliver)
    {
        var failure = planner.FailureFor(kind, unitId);
        requests.Add(new AdRequestRecord(kind, unitId, Configuration, failure is null));
        pending.Add((engine.Clock.UnscaledTimeDouble + Settings.LoadDelaySeconds, deliver, failure));
    }

    /// <summary>Raises an event the way the service does: on its thread, forwarded to the main thread.</summary>
    internal void RaiseFromWorker(Action deliverOnMainThread) => worker.Post(() => mainThread.Post(deliverOnMainThread));

    internal bool OpenOverlay(StandInFullScreenAd ad)
    {
        if (Overlay is not null) return false;
        showing = ad;
        Overlay = new AdOverlaySession(ad.Kind, Settings.RewardedSeconds, _ => ad.OnOverlayWatched(), CloseOverlay);
        if (ad.Kind == AdKind.Rewarded) RewardedShown++; else InterstitialsShown++;
        engine.Clock.Paused = true;
        OverlayChanged?.Invoke();
        return true;
    }

    void CloseOverlay(AdOverlaySession session)
    {
        if (Overlay != session) return;
        var ad = showing;
        Overlay = null;
        showing = null;
        engine.Clock.Paused = false;
        ad?.OnOverlayClosed();
        OverlayChanged?.Invoke();
    }

    /// <summary>Takes an overlay down without events (its handle was destroyed while it showed).</summary>
    internal void DismissOverlay(StandInFullScreenAd ad)
    {
        if (showing != ad) return;
        Overlay = null;
        showing = null;
        engine.Clock.Paused = false;
        OverlayChanged?.Invoke();
    }

    internal void ForgetBanner(StandInBannerView banner) => banners.Remove(banner);

    internal void CountReward() => RewardsEarned++;

    /// <summary>Start of a frame, on the main thread: the overlay's countdown, the headless setting, loads that are due.</summary>
    internal void Advance()
    {
        var clock = engine.Clock;
        if (Overlay is { } overlay)
        {
            overlay.Advance(clock.UnscaledDeltaTime);
            if (overlay.IsOpen && Application.isHeadless) ApplyHeadlessSetting(overlay);
        }
        double now = clock.UnscaledTimeDouble;
        List<(Action<string?> deliver, string? failure)>? due = null;
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var load = pending[i];
            if (load.due > now + 1e-9) { pending[kept++] = load; continue; }
            (due ??= new()).Add((load.deliver, load.failure));
        }
        pending.RemoveRange(kept, pending.Count - kept);
        if (due is null) return;
        // The loads due this frame cross to the services' thread as one hand-over, each still raised there and
        // queued to the main thread on its own (so one handler that throws cannot hold back the others): a wake
        // of that thread per load is what a frame of many loads spent its time on (services bench,
        // services-delivery-frame).
        HandOver(due);
    }

    // Its own method so that a frame with nothing due does not make the closure.
    void HandOver(List<(Action<string?> deliver, string? failure)> due) => worker.Post(() =>
    {
        foreach (var (deliver, failure) in due)
            mainThread.Post(() => deliver(failure));
    });

    // With no player in front of the screen, the configured setting closes what a player would close.
    void ApplyHeadlessSetting(AdOverlaySession overlay)
    {
        switch (Settings.Headless)
        {
            case HeadlessOverlayMode.Close:
                overlay.Close();
                break;
            case HeadlessOverlayMode.Watch:
                if (overlay.Kind == AdKind.Rewarded ? overlay.Watched : overlay.Elapsed >= Settings.HeadlessInterstitialSeconds)
                    overlay.Close();
                break;
        }
    }

    internal void Stop()
    {
        pending.Clear();
        if (Overlay is not null) engine.Clock.Paused = false;
        Overlay = null;
        showing = null;
        Log.Info($"Advertising: {Summary()}.");
    }
}
