namespace Warline.Platform.Services;

/// <summary>
/// The advertising service's configuration: identifiers (never logged, never compiled in) and how the local stand-in
/// behaves (fill rate, load delay, forced failures, overlay timing).
/// </summary>
public sealed class AdvertisingSettings
{
    public string ApplicationId { get; init; } = "";
    public string BannerUnitId { get; init; } = "";
    public string InterstitialUnitId { get; init; } = "";
    public string RewardedUnitId { get; init; } = "";

    /// <summary>Share of loads that find an advertisement, 0 to 1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Seconds of the engine's unscaled clock between a load and its outcome.</summary>
    public float LoadDelaySeconds { get; init; } = 1f;

    /// <summary>Formats whose every load fails (to try the game without advertisements).</summary>
    public IReadOnlySet<AdKind> FailLoads { get; init; } = new HashSet<AdKind>();

    /// <summary>Length of a rewarded advertisement's countdown; the reward needs all of it.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    public HeadlessOverlayMode Headless { get; init; } = HeadlessOverlayMode.Watch;

    /// <summary>How long an interstitial stays up in headless <see cref="HeadlessOverlayMode.Watch"/> mode.</summary>
    public float HeadlessInterstitialSeconds { get; init; } = 0.5f;

    public string UnitIdFor(AdKind kind) => kind switch
    {
        AdKind.Banner => BannerUnitId,
        AdKind.Interstitial => InterstitialUnitId,
        _ => RewardedUnitId,
    };

    /// <summary>Every identifier that must never reach the log.</summary>
    internal IEnumerable<string> Secrets() => new[] { ApplicationId, BannerUnitId, InterstitialUnitId, RewardedUnitId };

    // Identifiers stay out of any text this object turns into.
    public override string ToString() => $"AdvertisingSettings(fill {FillRate}, delay {LoadDelaySeconds} s, headless {Headless})";
}
