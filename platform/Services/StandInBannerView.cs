namespace Warline.Platform.Services;

/// <summary>The local banner: a strip along one edge of the screen, shown from the moment it loads.</summary>
public sealed class StandInBannerView : IBannerView
{
    readonly AdvertisingStandIn sdk;

    internal StandInBannerView(AdvertisingStandIn sdk, string unitId, AdSize size, AdPosition position)
    {
        this.sdk = sdk;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    internal string UnitId { get; }

    public AdSize Size { get; }
    public AdPosition Position { get; }
    public AdLoadState State { get; private set; } = AdLoadState.Created;

    public bool IsLoaded => State == AdLoadState.Loaded;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        sdk.RequireMainThread();
        if (State is not (AdLoadState.Created or AdLoadState.FailedToLoad)) return;
        State = AdLoadState.Loading;
        sdk.ScheduleLoad(AdKind.Banner, UnitId, failure =>
        {
            if (State != AdLoadState.Loading) return;
            State = failure is null ? AdLoadState.Loaded : AdLoadState.FailedToLoad;
        });
    }

    /// <summary>The most of the window's height a banner may take, so the game's own controls keep room in any window.</summary>
    public const float MaxHeightShare = 0.15f;

    /// <summary>Pixels the banner takes on a screen of this size, at its edge.</summary>
    public (int width, int height) PixelSize(int screenWidth, int screenHeight)
    {
        int width = Size.Width == AdSize.FullWidth ? screenWidth : Math.Min(Size.Width, screenWidth);
        int height = Size.IsAnchoredAdaptive ? AdSize.AdaptiveHeight(screenWidth, screenHeight) : Size.Height;
        // The adaptive sizes' 50 px floor would be a third of a tiny window; the cap wins over it.
        int cap = Math.Max(1, (int)MathF.Floor(screenHeight * MaxHeightShare));
        return (width, Math.Min(height, cap));
    }

    public void Destroy()
    {
        sdk.RequireMainThread();
        State = AdLoadState.Destroyed;
        sdk.ForgetBanner(this);
    }
}
