/*
 * Supplies a complete services configuration in which the identifiers are fixed constants and only
 * the advertising behaviour varies, through the optional arguments of With.
 */
using Warline.Platform.Services;

namespace Warline.TestSupport;

/// <summary>Small service configurations for the stand-in tests; the ids are made up and checked against the log.</summary>
public static class ServicesTestConfig
{
    /// <summary>
    /// The identifiers all differ, so one found in a log entry shows which setting it came from.
    /// </summary>
    public const string AppId = "test-app-7d1e";
    public const string BannerId = "test-banner-41aa";
    public const string InterstitialId = "test-interstitial-93bc";
    public const string RewardedId = "test-rewarded-0f27";
    public const string AnalyticsGameKey = "test-game-key-55e0";
    public const string AnalyticsSecretKey = "test-secret-key-c3d9";
    public const string SocialId = "test-social-8812";

    /// <summary>
    /// Builds a new configuration on each call. With no arguments, the fill rate is 1, loads are
    /// delayed by 0.1 s, overlays are in Manual mode and FailLoads is empty. Kinds listed in
    /// failLoads go into a set, so naming one twice changes nothing.
    /// </summary>
    public static ServicesConfig With(
        float fillRate = 1f, float loadDelay = 0.1f, HeadlessOverlayMode headless = HeadlessOverlayMode.Manual,
        float rewardedSeconds = 1f, float headlessInterstitialSeconds = 0.2f, params AdKind[] failLoads) => new()
        {
            Advertising = new AdvertisingSettings
            {
                ApplicationId = AppId,
                BannerUnitId = BannerId,
                InterstitialUnitId = InterstitialId,
                RewardedUnitId = RewardedId,
                FillRate = fillRate,
                LoadDelaySeconds = loadDelay,
                FailLoads = new HashSet<AdKind>(failLoads),
                RewardedSeconds = rewardedSeconds,
                Headless = headless,
                HeadlessInterstitialSeconds = headlessInterstitialSeconds,
            },
            Analytics = new AnalyticsSettings { GameKey = AnalyticsGameKey, SecretKey = AnalyticsSecretKey },
            Social = new SocialSettings { ApplicationId = SocialId },
        };
}
