/*
 * Wraps a HeadlessWorld for tests of the advertising services, adding the installed SdkServices
 * and short ways to tick and wait. The constructor builds the world first, because the services
 * are installed into its engine. AdmobAds.admob is static and outlives a world, so it's cleared at
 * both ends of this object's life.
 */
using System.Runtime.CompilerServices;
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
    public const string AppId = ServicesTestConfig.AppId;
    public const string BannerId = ServicesTestConfig.BannerId;
    public const string InterstitialId = ServicesTestConfig.InterstitialId;
    public const string RewardedId = ServicesTestConfig.RewardedId;

    readonly HeadlessWorld world;

    /// <summary>
    /// With no content folder the world has just the files passed in; OnGameContent passes the
    /// game's own folder instead.
    /// </summary>
    public ServicesGameWorld(ServicesConfig config, string? contentFolder = null, params (string path, string text)[] contentFiles)
    {
        var builder = new WorldBuilder().Files(contentFiles).Components(typeof(Warline.Game.Services.AdmobAds).Assembly);
        if (contentFolder is not null) builder.Content(contentFolder);
        world = builder.Build();
        Services = SdkServices.Install(Host.Engine, config);
        Warline.Game.Services.AdmobAds.admob = null;
    }

    /// <summary>The game's content with the given services configuration.</summary>
    public static ServicesGameWorld OnGameContent(ServicesConfig config) => new(config, ContentLocator.Find());

    /// <summary>
    /// Fixes the headless interstitial at 0.3 seconds and leaves the other timings to the caller.
    /// The kinds listed in failLoads go through to the shared test configuration.
    /// </summary>
    public static ServicesConfig Config(float fillRate = 1f, float loadDelay = 0.2f, HeadlessOverlayMode headless = HeadlessOverlayMode.Manual,
        float rewardedSeconds = 1f, params AdKind[] failLoads) =>
        ServicesTestConfig.With(fillRate, loadDelay, headless, rewardedSeconds, headlessInterstitialSeconds: 0.3f, failLoads);

    public string DataDir => world.DataDir;
    public string ContentDir => world.ContentDir;
    public HeadlessHost Host => world.Host;
    public Engine Engine => Host.Engine;
    public SdkServices Services { get; }
    public AdvertisingStandIn Ads => Services.AdvertisingStandIn;

    public void Tick(int frames = 1) => Host.Tick(frames);

    /// <summary>
    /// The compiler fills in the source text of the condition as its description, so callers leave
    /// that argument out and a wait is still labelled with what it waited for.
    /// </summary>
    public void TickUntil(Func<bool> condition, int maxFrames = 1200, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        Waits.Until(Host, condition, maxFrames, what);

    /// <summary>
    /// The static is cleared after the world is gone, so nothing set during teardown carries over
    /// to the next test.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        Warline.Game.Services.AdmobAds.admob = null;
    }
}
