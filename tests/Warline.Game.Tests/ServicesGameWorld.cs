using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Services;

namespace Warline.Game.Tests;

/// <summary>
/// A headless engine for the service tests: either the game's own content or a small content folder the test
/// writes, a throw-away data directory, and a services configuration of the test's.
/// </summary>
public sealed class ServicesGameWorld : IDisposable
{
    public const string AppId = "game-test-app-19fe";
    public const string BannerId = "game-test-banner-5a0c";
    public const string InterstitialId = "game-test-interstitial-c771";
    public const string RewardedId = "game-test-rewarded-2be4";

    readonly string root;

    public ServicesGameWorld(ServicesConfig config, string? contentFolder = null, params (string path, string text)[] contentFiles)
    {
        root = Path.Combine(Path.GetTempPath(), "warline-test-" + Guid.NewGuid().ToString("N"));
        DataDir = Path.Combine(root, "data");
        ContentDir = contentFolder ?? Path.Combine(root, "content");
        foreach (var (path, text) in contentFiles)
        {
            var full = Path.Combine(ContentDir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Host = new HeadlessHost(new EngineOptions { ContentRoot = ContentDir, DataDirectory = DataDir, LogToConsole = false }, typeof(Warline.Game.Services.AdmobAds).Assembly)
        {
            FrameTime = 1f / 60f,
        };
        Services = SdkServices.Install(Host.Engine, config);
        Warline.Game.Services.AdmobAds.admob = null;
    }

    /// <summary>The game's content with the given services configuration.</summary>
    public static ServicesGameWorld OnGameContent(ServicesConfig config) => new(config, ContentLocator.Find());

    public static ServicesConfig Config(float fillRate = 1f, float loadDelay = 0.2f, HeadlessOverlayMode headless = HeadlessOverlayMode.Manual,
        float rewardedSeconds = 1f, params AdKind[] failLoads) => new()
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
                HeadlessInterstitialSeconds = 0.3f,
            },
            Analytics = new AnalyticsSettings { GameKey = "game-test-key-a1", SecretKey = "game-test-secret-b2" },
            Social = new SocialSettings { ApplicationId = "game-test-social-c3" },
        };

    public string DataDir { get; }
    public string ContentDir { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SdkServices Services { get; }
    public AdvertisingStandIn Ads => Services.AdvertisingStandIn;

    public void Tick(int frames = 1) => Host.Tick(frames);

    public void TickUntil(Func<bool> condition, int maxFrames = 1200) =>
        Assert.True(Host.TickUntil(condition, maxFrames), "the condition never came true");

    public void Dispose()
    {
        Host.Dispose();
        Warline.Game.Services.AdmobAds.admob = null;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
