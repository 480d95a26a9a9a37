/*
 * Checks how config/services.json becomes a ServicesConfig and what the services do when that file
 * is bad or missing. Parse and Load are tested directly for values and for the field an error
 * names. SdkServices.For is then tested on worlds holding a bad file, where the error has to be
 * logged and the services go on unconfigured. A marker text runs through the bad files, and the
 * tests check that neither errors nor log repeat it, because a real file holds ids and keys.
 */
using Warline.Platform.Scenes;
using Warline.Platform.Services;

namespace Warline.Platform.Tests;

public class ServicesConfigTests
{
    /// <summary>
    /// The inline JSON below spells this text out again. Both must change together, or the checks
    /// that it is absent would pass without testing anything.
    /// </summary>
    const string Secret = "do-not-echo-7781";

    [Fact]
    public void The_shipped_configuration_reads_and_configures_every_service()
    {
        // Reads the content folder the locator finds rather than a test folder, so editing the
        // shipped configuration can break this test.
        var content = new ContentRoot(Warline.Platform.Hosting.ContentLocator.Find());
        var config = ServicesConfig.Load(content);
        Assert.NotEqual("", config.Advertising.ApplicationId);
        Assert.NotEqual("", config.Advertising.BannerUnitId);
        Assert.NotEqual("", config.Advertising.InterstitialUnitId);
        Assert.NotEqual("", config.Advertising.RewardedUnitId);
        Assert.True(config.Analytics.IsConfigured);
        Assert.True(config.Social.IsConfigured);
    }

    [Fact]
    public void A_full_file_reads_every_value()
    {
        // The four ids and the numbers differ from one another, so two fields read into each
        // other's place would fail the comparison.
        var config = ServicesConfig.Parse("""
            {
              "advertising": { "applicationId": "a", "bannerUnitId": "b", "interstitialUnitId": "i", "rewardedUnitId": "r",
                "fillRate": 0.25, "loadDelaySeconds": 2, "failLoads": ["Banner", "rewarded"], "rewardedSeconds": 7,
                "headless": "close", "headlessInterstitialSeconds": 1.5 },
              "analytics": { "gameKey": "g", "secretKey": "s" },
              "social": { "applicationId": "f" }
            }
            """);
        var ads = config.Advertising;
        Assert.Equal(("a", "b", "i", "r"), (ads.ApplicationId, ads.BannerUnitId, ads.InterstitialUnitId, ads.RewardedUnitId));
        Assert.Equal((0.25f, 2f, 7f, 1.5f), (ads.FillRate, ads.LoadDelaySeconds, ads.RewardedSeconds, ads.HeadlessInterstitialSeconds));
        // "Banner" and "rewarded" are written in different case and both are accepted. Sorting
        // keeps the comparison free of the order in which FailLoads yields its kinds.
        Assert.Equal(new[] { AdKind.Banner, AdKind.Rewarded }, ads.FailLoads.OrderBy(k => k));
        Assert.Equal(HeadlessOverlayMode.Close, ads.Headless);
        Assert.Equal(("g", "s", "f"), (config.Analytics.GameKey, config.Analytics.SecretKey, config.Social.ApplicationId));
    }

    /// <summary>
    /// A wrong value is named by its path, with list entries counted from 0, as in failLoads[0]. An
    /// unknown key is named by its place counted from 1, so bannerId after fillRate is key 2 and
    /// its own text stays out of the report. A repeated key gives (file), and text that breaks off
    /// gives the line.
    /// </summary>
    [Theory]
    [InlineData("""{ "advertising": { "fillRate": 1.5 } }""", "advertising.fillRate")]
    [InlineData("""{ "advertising": { "fillRate": "high" } }""", "advertising.fillRate")]
    [InlineData("""{ "advertising": { "loadDelaySeconds": -1 } }""", "advertising.loadDelaySeconds")]
    [InlineData("""{ "advertising": { "failLoads": ["popup"] } }""", "advertising.failLoads[0]")]
    [InlineData("""{ "advertising": { "headless": "sometimes" } }""", "advertising.headless")]
    [InlineData("""{ "advertising": { "fillRate": 0.5, "bannerId": "x" } }""", "advertising, key 2")]
    [InlineData("""{ "advertising": { "do-not-echo-7781": "x" } }""", "advertising, key 1")]   // a secret pasted as a name
    [InlineData("""{ "advertising": { "bannerUnitId": 12 } }""", "advertising.bannerUnitId")]
    [InlineData("""{ "analytics": "none" }""", "analytics")]
    [InlineData("""{ "ads": {} }""", "the top level, key 1")]
    [InlineData("""{ "analytics": { "gameKey": "a", "gameKey": "do-not-echo-7781" } }""", "(file)")]
    [InlineData("""{ "analytics": { "do-not-echo-7781": "a", "do-not-echo-7781": "b" } }""", "(file)")]
    [InlineData("""{ "analytics": { "gameKey": "do-not-echo-7781" """, "line 1")]
    public void A_bad_value_is_reported_with_the_file_and_the_field(string json, string field)
    {
        var error = Assert.Throws<SceneFormatException>(() => ServicesConfig.Parse(json));
        Assert.Equal("config/services.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.DoesNotContain(Secret, error.Message);
    }

    [Fact]
    public void A_bad_file_is_reported_once_and_the_services_run_unconfigured()
    {
        // Only fillRate is wrong here, being above 1, yet the good applicationId beside it is
        // dropped too: one bad value discards the whole file.
        using var world = new TestWorld(("config/services.json", """{ "advertising": { "applicationId": "do-not-echo-7781", "fillRate": 7 } }"""));
        Warline.Platform.Diagnostics.Log.ClearRecent();
        var services = SdkServices.For(world.Engine);
        // The second call returns the same services without reading the file into a second error,
        // which the single error below relies on.
        Assert.Same(services, SdkServices.For(world.Engine));
        Assert.Equal("", services.Config.Advertising.ApplicationId);
        var error = Assert.Single(Warline.Platform.Diagnostics.Log.Recent, l => l.StartsWith("[error]"));
        Assert.Contains("config/services.json: advertising.fillRate", error);
        Assert.DoesNotContain(Secret, string.Join("\n", Warline.Platform.Diagnostics.Log.Recent));

        var ad = services.Advertising.CreateInterstitial("");
        string? failure = null;
        // The handler is attached before LoadAd. An unconfigured service still has to answer a
        // load, here with a failure event within 100 ticks, so that a waiting game is not left
        // hanging.
        ad.OnAdFailedToLoad += (_, e) => failure = e.Message;
        ad.LoadAd(new AdRequest());
        world.Tick(100);
        Assert.NotNull(failure);
    }

    /// <summary>
    /// The three files hold a repeated value key, a repeated section and an unknown key. All end in
    /// the same logged error and an unconfigured set of services, with no exception reaching the
    /// caller.
    /// </summary>
    [Theory]
    [InlineData("""{ "advertising": { "applicationId": "a", "applicationId": "do-not-echo-7781" } }""")]
    [InlineData("""{ "advertising": {}, "advertising": {} }""")]
    [InlineData("""{ "advertising": { "do-not-echo-7781": 1 } }""")]
    public void A_repeated_or_unknown_key_takes_the_clean_unconfigured_path_and_names_no_key(string json)
    {
        using var world = new TestWorld(("config/services.json", json));
        Warline.Platform.Diagnostics.Log.ClearRecent();

        var services = SdkServices.For(world.Engine);

        Assert.Equal("", services.Config.Advertising.ApplicationId);
        var error = Assert.Single(Warline.Platform.Diagnostics.Log.Recent, l => l.StartsWith("[error]"));
        Assert.Contains("run unconfigured", error);
        Assert.DoesNotContain(Secret, string.Join("\n", Warline.Platform.Diagnostics.Log.Recent));
        // Even a known key name is kept out of the message, since the text of a key comes from the
        // file.
        Assert.DoesNotContain("applicationId", error);
    }

    [Fact]
    public void A_missing_file_leaves_every_service_unconfigured()
    {
        // The new GUID gives a folder that exists but holds no configuration, so the case tested
        // is a missing file, not a missing folder. The finally block removes it even when an
        // assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "warline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var config = ServicesConfig.Load(new ContentRoot(folder));
            Assert.Equal("", config.Advertising.ApplicationId);
            Assert.False(config.Analytics.IsConfigured);
            Assert.False(config.Social.IsConfigured);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
