namespace Warline.Platform.Services;

/// <summary>
/// What interstitial and rewarded advertisements share: loading, the events around loading and showing, and the
/// hand-over of every event from the service's thread to the main thread.
/// </summary>
public abstract class StandInFullScreenAd
{
    internal StandInFullScreenAd(AdvertisingStandIn sdk, AdKind kind, string unitId)
    {
        Sdk = sdk;
        Kind = kind;
        UnitId = unitId;
    }

    internal AdvertisingStandIn Sdk { get; }
    internal string UnitId { get; }

    public AdKind Kind { get; }

    public AdLoadState State { get; private protected set; } = AdLoadState.Created;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Sdk.RequireMainThread();
        // A handle loads once at a time and never again after it has been shown or destroyed.
        if (State is not (AdLoadState.Created or AdLoadState.FailedToLoad)) return;
        State = AdLoadState.Loading;
        Sdk.ScheduleLoad(Kind, UnitId, failure => DeliverLoadResult(failure));
    }

    public bool IsLoaded() => State == AdLoadState.Loaded;

    void DeliverLoadResult(string? failure)
    {
        if (State != AdLoadState.Loading) return;   // destroyed while loading
        if (failure is null)
        {
            State = AdLoadState.Loaded;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            State = AdLoadState.FailedToLoad;
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(failure));
        }
    }

    /// <summary>Puts the advertisement on the screen if it is loaded and nothing else is showing.</summary>
    private protected bool TryOpen()
    {
        Sdk.RequireMainThread();
        if (State != AdLoadState.Loaded) return false;
        if (!Sdk.OpenOverlay(this)) return false;
        State = AdLoadState.Showing;
        Sdk.RaiseFromWorker(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        return true;
    }

    internal virtual void OnOverlayWatched() { }

    internal void OnOverlayClosed()
    {
        if (State != AdLoadState.Showing) return;
        State = AdLoadState.Used;
        Sdk.RaiseFromWorker(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private protected void MarkDestroyed()
    {
        Sdk.RequireMainThread();
        if (State == AdLoadState.Showing) Sdk.DismissOverlay(this);
        State = AdLoadState.Destroyed;
    }
}
