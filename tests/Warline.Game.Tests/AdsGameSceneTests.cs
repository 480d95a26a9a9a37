/*
 * Plays the game's own scene with advertisements switched on and checks coins, buttons, banner
 * layout, progression events and the log. Game starts a world at a chosen level and returns once
 * the game manager is ready; WinLevel then plays to a victory with a known payout, and Coins reads
 * the stored balance. Tests act mostly through named buttons, as a player would, and let game time
 * pass so that loads, countdowns and payments can finish. Load delay, countdown length and
 * failures come from the configuration, which decides which state a test meets. The game manager,
 * the advertisement controller and the recent log are static, so they are read only after the
 * world is ready.
 */
using System.Globalization;
using System.Text.Json;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Services;

namespace Warline.Game.Tests;

/// <summary>The advertisements and the progression events in the real game scene.</summary>
public class AdsGameSceneTests
{
    /// <summary>
    /// The level number is zero-based and has to be stored before the scene loads, because the
    /// level is set up from it during the load.
    /// </summary>
    static ServicesGameWorld Game(ServicesConfig config, int levelno = 0)
    {
        var world = ServicesGameWorld.OnGameContent(config);
        world.Engine.Prefs.SetInt("levelno", levelno);
        world.Host.LoadScene("game");
        // The static instance can be missing or destroyed until the new scene has started, so it
        // is checked for life before its state is read.
        world.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        return world;
    }

    /// <summary>Plays the level to a victory worth the given coins and waits for the continue button.</summary>
    static void WinLevel(ServicesGameWorld world, int earned)
    {
        Assert.True(world.Host.Click("Play Button"));
        // Set after play has begun and before the level completes, so the victory pays exactly
        // this amount.
        GameStatic.earnedGold = earned;
        GameManager.instance.LevelComplete();
        world.TickUntil(() => GameObject.Find("Continue Button") is not null);
    }

    static int Coins(ServicesGameWorld world) => world.Engine.Prefs.GetInt("coins");

    [Fact]
    public void A_restart_reloads_at_once_while_the_interstitial_is_up_and_a_new_one_is_requested_after_its_close()
    {
        using var world = Game(ServicesGameWorld.Config());
        var admob = AdmobAds.admob!;
        world.TickUntil(() => admob.interstitialAd!.IsLoaded());
        // Taken after the interstitial has loaded, so the restart is the only thing that can raise
        // it.
        int loads = world.Engine.Scenes.LoadCount;

        UiManager.instance.OnRestart();
        world.Tick();
        // The count rises within one tick while the advertisement is still open, so the reload
        // does not wait for the close.
        Assert.Equal(loads + 1, world.Engine.Scenes.LoadCount);
        Assert.Equal(AdKind.Interstitial, world.Ads.Overlay?.Kind);
        world.Tick();
        Assert.Equal(GameState.ready, GameManager.instance.gameState);

        Assert.True(world.Host.Click(AdPresenter.CloseButtonName));
        world.Tick();
        Assert.Null(world.Ads.Overlay);
        // One request from start-up and one after the close; the reload in between added none,
        // because the same controller lived through it.
        Assert.Equal(2, world.Ads.Requests.Count(r => r.Kind == AdKind.Interstitial));
        Assert.Same(admob, AdmobAds.admob);
    }

    [Fact]
    public void A_restart_with_no_interstitial_loaded_reloads_without_one()
    {
        // A delay of 30 seconds keeps the interstitial unloaded for the whole test.
        using var world = Game(ServicesGameWorld.Config(loadDelay: 30f));
        int loads = world.Engine.Scenes.LoadCount;
        UiManager.instance.OnRestart();
        world.Tick();
        Assert.Equal(loads + 1, world.Engine.Scenes.LoadCount);
        Assert.Null(world.Ads.Overlay);
        Assert.False(world.Engine.Clock.Paused);
    }

    [Fact]
    public void A_watched_reward_pays_the_earnings_again_and_the_button_then_offers_no_second_one()
    {
        using var world = Game(ServicesGameWorld.Config(rewardedSeconds: 1f));
        // The balance is read first and later figures are relative to it, so the test does not
        // depend on how many coins a new game starts with.
        int before = Coins(world);
        WinLevel(world, 37);
        Assert.Equal(before + 37, Coins(world));

        world.TickUntil(() => AdmobAds.admob!.rewardedAd1!.IsLoaded());
        Assert.True(world.Host.Click("Double Coins Button"));
        // Closing before the countdown is over would forfeit the reward, so the click on the close
        // button waits for Watched.
        world.TickUntil(() => world.Ads.Overlay is { Watched: true });
        Assert.True(world.Host.Click(AdPresenter.CloseButtonName));
        world.Host.TickSeconds(3f);
        Assert.Equal(1, world.Ads.RewardsEarned);
        // The victory paid 37 and the reward pays 37 again, which makes 74.
        Assert.Equal(before + 74, Coins(world));

        // A second reward would pay nothing, so the button no longer offers one.
        var button = world.Engine.FindAnyByName("Double Coins Button")!.GetComponent<Warline.Platform.UI.Button>()!;
        Assert.False(button.interactable);
        // The result of the click is not checked; what matters is that no overlay opens and no
        // coins arrive.
        world.Host.Click("Double Coins Button");
        world.Host.TickSeconds(1f);
        Assert.Null(world.Ads.Overlay);
        Assert.Equal(1, world.Ads.RewardsEarned);
        Assert.Equal(before + 74, Coins(world));
    }

    [Fact]
    public void Double_coins_is_greyed_while_no_rewarded_advertisement_is_ready_and_comes_back_once_one_loads()
    {
        // The load delay of 1.5 seconds is longer than the half second waited after the skip
        // below, so the test can see the button while its slots are still loading.
        using var world = Game(ServicesGameWorld.Config(loadDelay: 1.5f, rewardedSeconds: 2f));
        int before = Coins(world);
        WinLevel(world, 37);
        var admob = AdmobAds.admob!;
        var button = world.Engine.FindAnyByName("Double Coins Button")!.GetComponent<Warline.Platform.UI.Button>()!;
        var image = button.GetComponent<Warline.Platform.UI.Image>()!;
        world.TickUntil(() => admob.rewardedAd1!.IsLoaded());
        // Half a second lets the button notice the loaded advertisement and its colour settle
        // before that colour is recorded.
        world.Host.TickSeconds(0.5f);
        Assert.True(button.interactable);
        var designed = image.color;

        // Skipped: all three slots load afresh, and for that while there is nothing to show.
        Assert.True(world.Host.Click("Double Coins Button"));
        // Half a second of a two-second countdown, so this close is a skip and pays nothing.
        world.Host.TickSeconds(0.5f);
        Assert.True(world.Host.Click(AdPresenter.CloseButtonName));
        world.Host.TickSeconds(0.5f);
        Assert.False(admob.rewardedAd1!.IsLoaded());
        Assert.False(button.interactable);
        var c = image.color;
        // Grey means that red, green and blue lie within 0.02 of each other; 0.50, 0.51 and 0.50
        // would pass, while any tint would not.
        Assert.True(Math.Abs(c.r - c.g) < 0.02f && Math.Abs(c.g - c.b) < 0.02f, $"grey while loading, got {c}");
        world.Host.Click("Double Coins Button");
        world.Tick();
        Assert.Null(world.Ads.Overlay);

        world.TickUntil(() => admob.rewardedAd1!.IsLoaded());
        world.Host.TickSeconds(0.5f);
        Assert.True(button.interactable);
        // Only red, green and blue are compared, so a change in alpha alone would not fail here.
        Assert.Equal((designed.r, designed.g, designed.b), (image.color.r, image.color.g, image.color.b));
        Assert.True(world.Host.Click("Double Coins Button"));
        Assert.Equal(AdKind.Rewarded, world.Ads.Overlay?.Kind);
        world.TickUntil(() => world.Ads.Overlay is { Watched: true });
        Assert.True(world.Host.Click(AdPresenter.CloseButtonName));
        world.Host.TickSeconds(3f);
        // The skipped advertisement added nothing, so the total is the victory's 37 and one reward
        // of 37.
        Assert.Equal(before + 74, Coins(world));

        // Paid: grey for good, whatever loads next.
        world.TickUntil(() => admob.rewardedAd1!.IsLoaded());
        world.Host.TickSeconds(0.5f);
        Assert.False(button.interactable);
    }

    [Fact]
    public void A_rewarded_advertisement_skipped_before_the_end_pays_nothing()
    {
        using var world = Game(ServicesGameWorld.Config(rewardedSeconds: 2f));
        int before = Coins(world);
        WinLevel(world, 37);
        world.TickUntil(() => AdmobAds.admob!.rewardedAd1!.IsLoaded());
        Assert.True(world.Host.Click("Double Coins Button"));
        world.Host.TickSeconds(1f);
        Assert.True(world.Host.Click(AdPresenter.CloseButtonName));
        // A long wait after the close, so that a payment arriving late would still be caught.
        world.Host.TickSeconds(3f);
        Assert.Equal(0, world.Ads.RewardsEarned);
        Assert.Equal(before + 37, Coins(world));
    }

    [Fact]
    public void With_no_fill_and_failing_loads_a_won_level_continues_and_double_coins_gives_nothing()
    {
        using var world = Game(ServicesGameWorld.Config(fillRate: 0f, failLoads: new[] { AdKind.Interstitial, AdKind.Rewarded, AdKind.Banner }));
        // Lets the failures arrive before the level is won, so the button is judged on failed
        // slots and not on pending ones.
        world.Tick(60);
        int before = Coins(world);
        WinLevel(world, 20);
        Assert.False(world.Engine.FindAnyByName("Double Coins Button")!.GetComponent<Warline.Platform.UI.Button>()!.interactable);
        // The click reports true although the button is not interactable: it says the press found
        // the button, not that the button acted.
        Assert.True(world.Host.Click("Double Coins Button"));
        world.Host.TickSeconds(3f);
        Assert.Null(world.Ads.Overlay);
        Assert.Equal(before + 20, Coins(world));

        Assert.True(world.Host.Click("Continue Button"));
        world.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        // The level was 0 at the start, so 1 shows that the victory was counted once and stored
        // despite the missing advertisements.
        Assert.Equal(1, world.Engine.Prefs.GetInt("levelno"));
        Assert.Null(world.Ads.Overlay);
        Assert.True(world.Host.Click("Play Button"));
        Assert.Equal(GameState.running, GameManager.instance.gameState);
        Assert.DoesNotContain(world.Ads.Banners, b => b.IsLoaded);
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("[error]"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menu_and_gameplay_buttons_stay_above_the_banner(bool bannerFills)
    {
        using var world = Game(bannerFills ? ServicesGameWorld.Config() : ServicesGameWorld.Config(failLoads: AdKind.Banner));
        world.Host.TickSeconds(1f);
        // Screen coordinates grow upwards from the bottom edge, so without a loaded banner the
        // buttons are measured from 0.
        float bannerTop = world.Ads.Banners.Any(b => b.IsLoaded) ? world.Services.Presenter.BannerStrip!.ScreenRect.yMax : 0f;
        // Makes sure the two cases really differ: with fill the banner must be over 40 pixels
        // high, without it there must be none.
        Assert.Equal(bannerFills, bannerTop > 40f);
        // Looks the button up at each call, since the gameplay buttons are measured only after
        // play has begun.
        float Bottom(string name) => GameObject.Find(name)!.GetComponent<Warline.Platform.UI.RectTransform>()!.ScreenRect.yMin;

        // The lower bound keeps the button clear of the banner and the upper one keeps it from
        // floating too high: with a banner top of 90, its bottom edge may lie from 91 to 150.
        Assert.InRange(Bottom("Energy Button") - bannerTop, 1f, 60f);
        Assert.True(world.Host.Click("Play Button"));
        world.Tick();
        Assert.InRange(Bottom("Spearman Button") - bannerTop, 1f, 60f);
        Assert.True(world.Host.Click("Cavalry Button"));
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(200, 150)]
    [InlineData(300, 900)]
    [InlineData(1600, 64)]
    public void In_the_smallest_windows_the_banner_leaves_the_play_button_on_screen_and_clickable(int width, int height)
    {
        var world = ServicesGameWorld.OnGameContent(ServicesGameWorld.Config());
        using var _ = world;
        // The size is set before the scene loads, so the first layout is already made for the
        // small window.
        world.Engine.ScreenSize = new System.Numerics.Vector2(width, height);
        world.Host.LoadScene("game");
        world.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        world.TickUntil(() => world.Services.Presenter.BannerStrip is not null);
        // The strip exists before the rest of the screen has moved to make room, so the layout
        // gets two more ticks before it is measured.
        world.Tick(2);

        var banner = world.Services.Presenter.BannerStrip!.ScreenRect;
        var play = GameObject.Find("Play Button")!.GetComponent<Warline.Platform.UI.RectTransform>()!.ScreenRect;
        // Half a pixel of tolerance allows for rounding in the layout. This check also covers the
        // window's lower edge, which the next one leaves out.
        Assert.True(play.yMin >= banner.yMax - 0.5f, $"the play button {play} sits under the banner {banner}");
        Assert.True(play.xMin >= -0.5f && play.xMax <= width + 0.5f && play.yMax <= height + 0.5f, $"the play button {play} leaves the {width}x{height} window");
        Assert.True(world.Host.Click("Play Button"));
        Assert.Equal(GameState.running, GameManager.instance.gameState);
    }

    [Fact]
    public void A_press_held_while_the_banner_arrives_still_clicks_the_button_it_began_on()
    {
        // With a delay of one second the game is ready before the banner loads, which leaves time
        // to begin the press first.
        using var world = ServicesGameWorld.OnGameContent(ServicesGameWorld.Config(loadDelay: 1f));
        // Enough coins for the energy upgrade, so that a completed click leaves a mark in the
        // preferences.
        world.Engine.Prefs.SetInt("coins", 300);
        world.Host.LoadScene("game");
        world.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        var energy = GameObject.Find("Energy Button")!.GetComponent<Warline.Platform.UI.RectTransform>()!;
        float bottomBefore = energy.ScreenRect.yMin;
        // The press has to begin before the banner is there; otherwise the rest would prove
        // nothing.
        Assert.Null(world.Services.Presenter.BannerStrip);

        world.Host.PointerDown(world.Engine.Ui.ScreenCentreOf(energy.gameObject)!.Value);
        world.TickUntil(() => world.Services.Presenter.BannerStrip is not null);
        world.Tick(3);
        Assert.Equal(bottomBefore, energy.ScreenRect.yMin);   // nothing moves under a held press
        world.Host.PointerUp();
        world.Tick();

        // The upgrade was bought, so the release counted as a click on the button where the press
        // began.
        Assert.Equal(2, world.Engine.Prefs.GetInt("elixirLevel"));
        // The layout held back during the press is applied only after the release, so it is
        // measured again two ticks later.
        world.Tick(2);
        Assert.True(energy.ScreenRect.yMin > bottomBefore + 20f, "the screen rises clear of the banner once the press is over");
    }

    /// <summary>
    /// Each name is the stored number plus one. The cases 999 and 1233 reach four digits, where a
    /// grouping culture could write "1,000" and "1,234".
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(34, "35")]
    [InlineData(35, "36")]
    [InlineData(999, "1000")]
    [InlineData(1233, "1234")]
    public void Progression_events_name_the_one_based_level_in_plain_digits(int levelno, string name)
    {
        using var culture = new CultureScope("en-US");   // a culture that groups thousands
        using var world = Game(ServicesGameWorld.Config(), levelno);
        Assert.True(world.Host.Click("Play Button"));
        GameManager.instance.LevelFailed();
        GameManager.instance.LevelFailed();   // a second verdict for the same attempt sends nothing
        world.Tick();
        // The file holds one JSON object per line, and each becomes a short text such as "start 1"
        // or "fail 1".
        var events = File.ReadAllLines(Path.Combine(world.DataDir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("name").GetString());
        // The whole list is compared in order, so a third event from the second failure would
        // break it.
        Assert.Equal(new[] { "start " + name, "fail " + name }, events);
    }

    [Fact]
    public void The_shipped_ids_and_keys_never_reach_the_log_through_a_won_level_a_reward_and_a_restart()
    {
        var content = Warline.Platform.Hosting.ContentLocator.Find();
        var shipped = ServicesConfig.Load(new Warline.Platform.Scenes.ContentRoot(content));
        var config = new ServicesConfig
        {
            // The shipped identifiers with quick loads and a short countdown.
            Advertising = new AdvertisingSettings
            {
                ApplicationId = shipped.Advertising.ApplicationId,
                BannerUnitId = shipped.Advertising.BannerUnitId,
                InterstitialUnitId = shipped.Advertising.InterstitialUnitId,
                RewardedUnitId = shipped.Advertising.RewardedUnitId,
                LoadDelaySeconds = 0.2f,
                RewardedSeconds = 0.5f,
                Headless = HeadlessOverlayMode.Watch,
            },
            Analytics = shipped.Analytics,
            Social = shipped.Social,
        };
        // Emptied before the world is built, so that lines logged while the services start are
        // searched too.
        Log.ClearRecent();
        string fileText;
        using (var world = Game(config))
        {
            WinLevel(world, 5);
            world.TickUntil(() => AdmobAds.admob!.rewardedAd1!.IsLoaded());
            world.Host.Click("Double Coins Button");
            // Nobody clicks the close button here; the headless Watch mode sees the advertisement
            // through, and three seconds leave ample room for the half-second countdown and the
            // payment.
            world.Host.TickSeconds(3f);
            // The interstitial has to be loaded before the continue button is clicked, or none
            // would be shown and its part of the log would go untested.
            world.TickUntil(() => AdmobAds.admob!.interstitialAd!.IsLoaded());
            world.Host.Click("Continue Button");
            world.Host.TickSeconds(2f);
            // These two counts prove that a reward and an interstitial really took place; without
            // them, a log free of identifiers would say little.
            Assert.Equal(1, world.Ads.RewardsEarned);
            Assert.Equal(1, world.Ads.InterstitialsShown);
            // The engine is shut down before its log file is read, so that the lines written on
            // the way out are included, and the file is read while the world still exists.
            world.Engine.Shutdown();
            fileText = File.ReadAllText(Path.Combine(world.DataDir, "warline.log"));
        }
        var everything = string.Join("\n", Log.Recent) + "\n" + fileText;
        // A line known to be logged must be present, because an empty log would pass the search
        // below without proving anything.
        Assert.Contains("Success - Check log for details", everything);
        foreach (var secret in shipped.Secrets())
            Assert.DoesNotContain(secret, everything);
    }
}
