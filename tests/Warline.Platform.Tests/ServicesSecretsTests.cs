/*
 * Runs the services through a whole life and checks that no configured id or key appears in the
 * log or in messages handed to the game. The test collects event messages while banner, rewarded
 * ads, analytics and social service are used, logs the configuration objects on purpose, then
 * shuts the engine down. At the end it searches the recent log entries and the log file together
 * for each secret.
 */
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Services;

namespace Warline.Platform.Tests;

public class ServicesSecretsTests
{
    [Fact]
    public void No_id_or_key_reaches_the_log_through_loads_failures_shows_and_shutdown()
    {
        // The recent entries are static, so those of earlier tests are dropped before this run.
        Log.ClearRecent();
        var config = ServicesTestConfig.With(fillRate: 0.5f, failLoads: AdKind.Banner);
        string fileText;
        using (var world = new TestWorld())
        {
            var services = SdkServices.Install(world.Engine, config);
            var ads = services.AdvertisingStandIn;
            var messages = new List<string>();
            ads.Initialize(s => messages.Add(s.Description));
            var banner = ads.CreateBanner(ServicesTestConfig.BannerId, AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
            banner.LoadAd(new AdRequest());
            // The first round asks with a wrong id and the rest with the right one at a fill rate
            // of 0.5. Show is called whether or not the load succeeded, so failures to load and to
            // show can both add messages. The overlay exists only after a successful show, hence
            // the null check on closing.
            for (int i = 0; i < 6; i++)
            {
                var r = ads.CreateRewarded(i == 0 ? "wrong-" + ServicesTestConfig.RewardedId : ServicesTestConfig.RewardedId);
                r.OnAdFailedToLoad += (_, e) => messages.Add(e.Message);
                r.OnAdFailedToShow += (_, e) => messages.Add(e.Message);
                r.LoadAd(new AdRequest());
                world.Tick(10);
                r.Show();
                world.Tick(60);
                ads.Overlay?.Close();
                world.Tick();
            }
            services.Analytics.Initialize();
            services.Analytics.AddProgressionEvent(ProgressionEventStatus.Start, "1");
            services.Social.Init(() => Log.Info("social ready"), _ => { });
            world.Tick();
            Log.Info(config.Advertising.ToString() + config.Analytics + config.Social + ads.Requests[0]);
            Log.Info(ads.Summary());
            // Assert.All passes on an empty list, so the messages must exist before they are
            // searched.
            Assert.NotEmpty(messages);
            foreach (var secret in config.Secrets())
                Assert.All(messages, m => Assert.DoesNotContain(secret, m));
            world.Engine.Shutdown();   // the shutdown writes the advertising summary
            fileText = File.ReadAllText(Path.Combine(world.DataDir, "warline.log"));
        }
        var everything = string.Join("\n", Log.Recent) + "\n" + fileText;
        // Shows that the log was really captured; otherwise the search for secrets could pass on
        // empty text.
        Assert.Contains("social ready", everything);
        foreach (var secret in config.Secrets())
            Assert.DoesNotContain(secret, everything);
    }
}
