/*
 * Runs the advertisement and SDK controllers in a small scene and checks what they request, show
 * and keep across reloads. Each test builds its own world, which loads the scene, and disposes it
 * at the end. Loads finish some time after their request, so a test waits with TickUntil before it
 * shows an advertisement, and ticks again after a close before it looks for replacements. The
 * controller is reached through the static AdmobAds.admob, which has to be read after the world is
 * built.
 */
using Warline.Game.Services;
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;
using Warline.Platform.Services;

namespace Warline.Game.Tests;

public class AdsControllerTests
{
    const string Scene = """
        { "objects": [
            { "name": "Advertising", "components": [ { "type": "AdmobAds" } ] },
            { "name": "Sdk Manager", "components": [ { "type": "SdkManager" } ] },
            { "name": "Scenery" }
        ] }
        """;

    static ServicesGameWorld World(ServicesConfig config)
    {
        // The scene is loaded by its file name without folder or extension, so "ads" below must
        // match "scenes/ads.json" here.
        var world = new ServicesGameWorld(config, null, ("scenes/ads.json", Scene));
        world.Host.LoadScene("ads");
        return world;
    }

    [Fact]
    public void Start_up_configures_the_service_and_requests_one_of_each_with_the_configured_ids()
    {
        using var world = World(ServicesGameWorld.Config());
        var ads = world.Ads;
        Assert.Equal(1, ads.InitializeCalls);
        Assert.Equal(MaxAdContentRating.PG, ads.Configuration.MaxAdContentRating);
        Assert.False(ads.Configuration.TagForChildDirectedTreatment);
        Assert.False(ads.Configuration.TagForUnderAgeOfConsent);
        // The order counts as well as the number: one interstitial, then three rewarded for the
        // three slots, then the banner.
        Assert.Equal(
            new[]
            {
                (AdKind.Interstitial, ServicesGameWorld.InterstitialId), (AdKind.Rewarded, ServicesGameWorld.RewardedId),
                (AdKind.Rewarded, ServicesGameWorld.RewardedId), (AdKind.Rewarded, ServicesGameWorld.RewardedId),
                (AdKind.Banner, ServicesGameWorld.BannerId),
            },
            ads.Requests.Select(r => (r.Kind, r.UnitId)));
        Assert.All(ads.Requests, r => Assert.Equal(MaxAdContentRating.PG, r.Configuration.MaxAdContentRating));

        world.TickUntil(() => AdmobAds.admob!.interstitialAd!.IsLoaded() && AdmobAds.admob.bannerView!.IsLoaded);
        var banner = Assert.Single(ads.Banners);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        // The banner takes the full 1280 pixels of width, and its height is the one AdaptiveHeight
        // gives for a 1280 by 720 screen.
        Assert.Equal((1280, AdSize.AdaptiveHeight(1280, 720)), banner.PixelSize(1280, 720));
    }

    [Fact]
    public void After_ten_reloads_one_controller_is_registered_and_nothing_was_requested_again()
    {
        using var world = World(ServicesGameWorld.Config());
        var first = AdmobAds.admob;
        var firstObject = world.Engine.FindAnyByName("Advertising");
        for (int i = 0; i < 10; i++)
        {
            // The scene names an Advertising object, so a reload can bring in a second controller;
            // the ticks let it give way before the next reload.
            world.Engine.Scenes.ReloadActive();
            world.Tick(3);
        }
        Assert.Same(first, AdmobAds.admob);
        Assert.Single(world.Engine.FindObjectsOfType<AdmobAds>(includeInactive: true));
        Assert.Same(firstObject, Assert.Single(world.Engine.Objects, o => o.name == "Advertising" && !o.IsDestroyed));
        Assert.Equal(1, world.Ads.InitializeCalls);
        // One interstitial, three rewarded and one banner make five, the requests of a single
        // start-up; a second start would make ten.
        Assert.Equal(5, world.Ads.Requests.Count);
        Assert.Single(world.Ads.Banners);
    }

    [Fact]
    public void A_controller_placed_under_a_parent_survives_alone_and_the_parent_reloads_with_the_scene()
    {
        const string nested = """
            { "objects": [ { "name": "Managers", "children": [ { "name": "Advertising", "components": [ { "type": "AdmobAds" } ] } ] } ] }
            """;
        using var world = new ServicesGameWorld(ServicesGameWorld.Config(), null, ("scenes/nested.json", nested));
        world.Host.LoadScene("nested");
        var firstManagers = world.Engine.FindAnyByName("Managers");
        world.Engine.Scenes.ReloadActive();
        world.Tick(2);

        Assert.Single(world.Engine.Objects, o => o.name == "Managers" && !o.IsDestroyed);
        Assert.False(firstManagers.IsAlive());
        // The controller has to leave its parent to outlive the reload, since the old Managers
        // object is destroyed with the scene.
        Assert.Null(AdmobAds.admob!.transform.parent);
        Assert.Single(world.Engine.FindObjectsOfType<AdmobAds>());
    }

    [Fact]
    public void A_closed_interstitial_is_replaced_by_a_new_one_that_loads()
    {
        using var world = World(ServicesGameWorld.Config());
        var admob = AdmobAds.admob!;
        world.TickUntil(() => admob.interstitialAd!.IsLoaded());
        // Kept so that the slot can be compared after the close, when it must hold a different
        // object.
        var shown = admob.interstitialAd;
        // The recent log is static, so it is emptied here to make the error check below cover only
        // the show, the close and the new load.
        Log.ClearRecent();
        admob.ShowInterstitialAd();
        world.Tick(2);
        Assert.Equal(AdKind.Interstitial, world.Ads.Overlay!.Kind);
        world.Ads.Overlay.Close();
        world.Tick();

        Assert.NotSame(shown, admob.interstitialAd);
        Assert.Equal(2, world.Ads.Requests.Count(r => r.Kind == AdKind.Interstitial));
        world.TickUntil(() => admob.interstitialAd!.IsLoaded());
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("[error]"));
    }

    [Fact]
    public void Showing_an_interstitial_that_is_not_loaded_does_nothing()
    {
        using var world = World(ServicesGameWorld.Config(failLoads: AdKind.Interstitial));
        // Sixty ticks give the failing load time to be reported, so the show meets a failed
        // advertisement and not one still on its way.
        world.Tick(60);
        AdmobAds.admob!.ShowInterstitialAd();
        world.Tick();
        Assert.Null(world.Ads.Overlay);
        Assert.False(world.Engine.Clock.Paused);
        Assert.Equal(0, world.Ads.InterstitialsShown);
    }

    [Fact]
    public void A_rewarded_advertisement_closed_early_pays_nothing_and_all_three_slots_are_requested_again()
    {
        // Two seconds of countdown against one second of watching below, so the close comes
        // halfway and earns nothing.
        using var world = World(ServicesGameWorld.Config(rewardedSeconds: 2f));
        var admob = AdmobAds.admob!;
        world.TickUntil(() => admob.rewardedAd1!.IsLoaded());
        var old = new[] { admob.rewardedAd1, admob.rewardedAd2, admob.rewardedAd3 };
        Log.ClearRecent();
        admob.ShowRewardedAd(0);
        world.Host.TickSeconds(1f);
        world.Ads.Overlay!.Close();
        world.Tick();

        Assert.Equal(0, world.Ads.RewardsEarned);
        // Three requests at start-up and three after the close: closing one advertisement renews
        // all three slots, not just the one shown.
        Assert.Equal(6, world.Ads.Requests.Count(r => r.Kind == AdKind.Rewarded));
        Assert.All(new[] { admob.rewardedAd1, admob.rewardedAd2, admob.rewardedAd3 }, slot => Assert.DoesNotContain(slot, old));
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("[error]"));
    }

    [Fact]
    public void The_sdk_manager_starts_both_services_on_every_load_and_the_social_one_reports_success()
    {
        using var world = World(ServicesGameWorld.Config());
        Log.ClearRecent();
        world.Engine.Scenes.ReloadActive();
        world.Tick(3);
        // One call from the first load and one from the reload: unlike the advertisement
        // controller, the SDK manager starts its services again with each scene.
        Assert.Equal(2, world.Services.AnalyticsStandIn.InitializeCalls);
        Assert.Equal(2, world.Services.SocialStandIn.InitCalls);
        Assert.Contains("[info] Success - Check log for details", Log.Recent);
    }

    [Fact]
    public void The_social_service_hiding_and_revealing_the_game_changes_neither_the_clock_nor_the_time_scale()
    {
        using var world = World(ServicesGameWorld.Config());
        world.Services.SocialStandIn.RaiseVisibility(false);
        world.Tick(5);
        Assert.Equal(1f, world.Engine.Clock.TimeScale);
        Assert.False(world.Engine.Clock.Paused);
        // Read after the game was hidden, so the last check covers the five ticks that follow the
        // reveal.
        double before = world.Engine.Clock.TimeDouble;
        world.Services.SocialStandIn.RaiseVisibility(true);
        world.Tick(5);
        Assert.True(world.Engine.Clock.TimeDouble > before);
    }
}
