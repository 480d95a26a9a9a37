using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Services;
using Warline.Platform.UI;

namespace Warline.Platform.Tests;

public class ServicesOverlayTests
{
    /// <summary>
    /// One object without components, so the scene adds no text, button or canvas that could be
    /// mistaken for those of an ad.
    /// </summary>
    const string BlankScene = """{ "objects": [ { "name": "Scenery" } ] }""";

    /// <summary>
    /// The caller owns the returned world and must dispose of it, which the tests do with a using
    /// variable. The scene is loaded first, so that load already counts in LoadCount.
    /// </summary>
    static (TestWorld world, AdvertisingStandIn ads) Start(float rewardedSeconds = 1f)
    {
        var world = new TestWorld(("scenes/blank.json", BlankScene));
        world.Host.LoadScene("blank");
        var ads = SdkServices.Install(world.Engine, ServicesTestConfig.With(rewardedSeconds: rewardedSeconds)).AdvertisingStandIn;
        return (world, ads);
    }

    /// <summary>
    /// LoadAd only starts the load; the ticks complete it. The wait gives up after 300 ticks and
    /// fails here, so a test that goes on has an ad ready to show.
    /// </summary>
    static IInterstitialAd LoadedInterstitial(TestWorld world, AdvertisingStandIn ads)
    {
        var ad = ads.CreateInterstitial(ServicesTestConfig.InterstitialId);
        ad.LoadAd(new AdRequest());
        Assert.True(world.Host.TickUntil(ad.IsLoaded, 300));
        return ad;
    }

    static IRewardedAd LoadedRewarded(TestWorld world, AdvertisingStandIn ads)
    {
        var ad = ads.CreateRewarded(ServicesTestConfig.RewardedId);
        ad.LoadAd(new AdRequest());
        Assert.True(world.Host.TickUntil(ad.IsLoaded, 300));
        return ad;
    }

    /// <summary>A full-window game button under everything, counting its clicks.</summary>
    static Func<int> GameButton()
    {
        // Anchors from zero to one with no extra size stretch the button over the whole canvas, so
        // any point of the window hits it unless something lies above. The returned function reads
        // the captured counter at the time it is called, not a copy from now.
        var root = new GameObject("Game Canvas");
        root.AddComponent<Canvas>();
        var go = new GameObject("Game Button");
        go.transform.SetParent(root.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        go.AddComponent<Image>();
        int clicks = 0;
        go.AddComponent<Button>().onClick.AddListener(() => clicks++);
        return () => clicks;
    }

    [Fact]
    public void The_close_button_is_clicked_by_name_and_closes_the_interstitial()
    {
        var (world, ads) = Start();
        using var _ = world;
        var ad = LoadedInterstitial(world, ads);
        int closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        // The button must not exist before Show, otherwise the click by name below could find
        // something other than the overlay's own button.
        Assert.Null(world.Engine.FindByName(AdPresenter.CloseButtonName));
        ad.Show();
        world.Tick();

        Assert.True(world.Host.Click(AdPresenter.CloseButtonName));
        world.Tick();
        Assert.Equal(1, closed);
        Assert.Null(ads.Overlay);
        Assert.Null(world.Engine.FindByName(AdPresenter.CloseButtonName));
        // Closing must also leave the clock running, or the game would stay frozen behind an ad
        // that is gone.
        Assert.False(world.Engine.Clock.Paused);
    }

    [Fact]
    public void A_play_script_closes_the_overlay_after_the_scene_reloaded_under_it()
    {
        var (world, ads) = Start();
        using var _ = world;
        var ad = LoadedInterstitial(world, ads);
        ad.Show();
        world.Engine.Scenes.ReloadActive();   // a restart does not wait for the advertisement
        world.Tick();
        // The load in Start and the reload make two. The overlay is still up, so it does not go
        // away with the scene's objects.
        Assert.Equal(2, world.Engine.Scenes.LoadCount);
        Assert.NotNull(ads.Overlay);

        // The script finds the button by name after the reload, which shows that it can still be
        // found and clicked, not merely that the overlay object survived.
        world.Host.RunScript(ScriptParser.ParseArgument($"wait 0.1; click {AdPresenter.CloseButtonName}"));
        Assert.True(world.Host.TickUntil(() => world.Host.ScriptFinished, 100));
        world.Tick();
        Assert.Null(ads.Overlay);
    }

    [Fact]
    public void While_an_overlay_is_up_nothing_under_it_can_be_clicked()
    {
        var (world, ads) = Start();
        using var _ = world;
        var clicks = GameButton();
        var ad = LoadedInterstitial(world, ads);
        ad.Show();
        world.Tick();
        // 5% across and halfway up the window. The game button covers this point too, so the click
        // would count without the overlay.
        var corner = world.Host.FromFraction(0.05f, 0.5f);   // on the backdrop, outside the card
        world.Host.PointerDown(corner);
        world.Tick();
        world.Host.PointerUp();
        world.Tick();
        Assert.Equal(0, clicks());
        Assert.True(world.Engine.Ui.IsPointerOverUi());

        Assert.True(world.Host.Click(AdPresenter.CloseButtonName));
        world.Tick();
        // The same press at the same point now counts. Without this the zero above could also mean
        // that the point missed the button.
        world.Host.PointerDown(corner);
        world.Tick();
        world.Host.PointerUp();
        world.Tick();
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// With a reward time of 1 s, a click at 0.5 s finds Skip and pays nothing, and a click at 1.5
    /// s finds Close with the reward paid once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Skip", 0)]
    [InlineData(1.5f, "Close", 1)]
    public void The_rewarded_card_counts_down_and_its_button_skips_or_closes(float clickAfter, string label, int rewards)
    {
        var (world, ads) = Start(rewardedSeconds: 1f);
        using var _ = world;
        var ad = LoadedRewarded(world, ads);
        int paid = 0;
        ad.OnUserEarnedReward += (_, _) => paid++;
        ad.Show();
        world.Host.TickSeconds(clickAfter);
        // ToDictionary throws on a repeated name, so the active texts on screen must have distinct
        // names.
        var texts = world.Engine.Ui.ActiveTexts().ToDictionary(t => t.name, t => t.text);
        Assert.Equal(label, texts["Close Ad Button Text"]);
        // At 0.5 s half a second is left and the card says 1 s, so the countdown rounds up and
        // does not show 0 before the reward is earned.
        Assert.Equal(clickAfter < 1f ? "Reward in 1 s" : "Reward earned!", texts["Ad Countdown Text"]);

        Assert.True(world.Host.Click(AdPresenter.CloseButtonName));
        world.Tick();
        Assert.Equal(rewards, paid);
        Assert.Null(ads.Overlay);
    }

    /// <summary>
    /// One landscape and one portrait window, since the adaptive height depends on both width and
    /// height.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_loaded_banner_is_a_strip_across_the_bottom_that_takes_the_pointer(int width, int height)
    {
        var (world, ads) = Start();
        using var _ = world;
        world.Engine.ScreenSize = new Vector2(width, height);
        var clicks = GameButton();
        var banner = ads.CreateBanner(ServicesTestConfig.BannerId, AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
        Assert.Null(world.Engine.FindByName("Ad Banner"));
        banner.LoadAd(new AdRequest());
        Assert.True(world.Host.TickUntil(() => banner.IsLoaded, 300));
        world.Tick();

        var strip = world.Engine.FindByName("Ad Banner")!.GetComponent<RectTransform>()!;
        var rect = strip.ScreenRect;
        // Screen coordinates start at the bottom left, so a strip along the bottom has x and y of
        // 0.
        Assert.Equal((0f, 0f, (float)width), (rect.x, rect.y, rect.width));
        Assert.Equal(AdSize.AdaptiveHeight(width, height), rect.height, 0.5f);
        // The middle of the strip, where the game button also lies. The click count staying at 0
        // shows that the banner takes the pointer.
        world.Host.PointerDown(new Vector2(width * 0.5f, rect.height * 0.5f));
        world.Tick();
        world.Host.PointerUp();
        world.Tick();
        Assert.Equal(0, clicks());

        banner.Destroy();
        world.Tick();
        Assert.Null(world.Engine.FindByName("Ad Banner"));
    }

    [Fact]
    public void A_banner_that_is_up_follows_the_window_when_it_changes_size()
    {
        var (world, ads) = Start();
        using var _ = world;
        world.Engine.ScreenSize = new Vector2(1280, 720);
        var banner = ads.CreateBanner(ServicesTestConfig.BannerId, AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        Assert.True(world.Host.TickUntil(() => banner.IsLoaded, 300));
        world.Tick(3);
        // Looks the banner up again on each call, so the check holds whether a resize moves the
        // strip or builds it anew.
        Rect Strip() => world.Engine.FindByName("Ad Banner")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(1280f, Strip().width, 0.5f);

        // Turns the window to portrait, shrinks it, then returns to the first size, so a height
        // kept from an earlier size would show.
        foreach (var (width, height) in new[] { (720, 1280), (300, 200), (1280, 720) })
        {
            world.Engine.ScreenSize = new Vector2(width, height);
            world.Tick();
            // The banner's own calculation gives the expected height for the new window. Its width
            // is left aside, because the strip is compared with the full window width.
            var (_, expected) = ((StandInBannerView)banner).PixelSize(width, height);
            var strip = Strip();
            Assert.Equal(0f, strip.y, 0.01f);
            Assert.Equal(width, strip.width, 0.5f);
            Assert.Equal(expected, strip.height, 0.5f);
        }
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding, and the message gives both rectangles so a
    /// failure shows which edge was crossed.
    /// </summary>
    static void Inside(Rect outer, Rect inner, string what)
    {
        Assert.True(inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f,
            $"{what} {inner} leaves {outer}");
    }

    /// <summary>
    /// Runs from tiny squares to very narrow and very flat windows, where badge, picture and text
    /// compete for the least room.
    /// </summary>
    [Theory]
    [InlineData(64, 64)]
    [InlineData(200, 150)]
    [InlineData(300, 900)]
    [InlineData(64, 900)]
    [InlineData(1600, 64)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_banner_keeps_to_a_share_of_the_window_and_everything_on_it_keeps_inside_it(int width, int height)
    {
        var (world, ads) = Start();
        using var _ = world;
        // The text is measured in the shipped font, so the fit is checked in the letters the window draws.
        Directory.CreateDirectory(Path.Combine(world.ContentDir, "fonts"));
        // The test world has its own content folder, so the fonts are copied there before the
        // banner is made and its text measured.
        foreach (var font in Directory.GetFiles(Path.Combine(ContentLocator.Find(), "fonts"), "*.ttf"))
            File.Copy(font, Path.Combine(world.ContentDir, "fonts", Path.GetFileName(font)), true);
        world.Engine.ScreenSize = new Vector2(width, height);
        var banner = ads.CreateBanner(ServicesTestConfig.BannerId, AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        Assert.True(world.Host.TickUntil(() => banner.IsLoaded, 300));
        world.Tick();

        Rect Screen(string name) => world.Engine.FindByName(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var strip = Screen("Ad Banner");
        Assert.Equal(0f, strip.x, 0.01f);
        Assert.Equal(0f, strip.y, 0.01f);
        Assert.Equal(width, strip.width, 0.01f);
        // At most 15% of the window height plus half a pixel: 108.5 px in a 720 px window, but
        // about 10 px in one 64 px high.
        Assert.InRange(strip.height, 1f, height * 0.15f + 0.5f);
        var badge = Screen("Ad Banner Badge");
        Inside(strip, badge, "the badge");
        // A strip too narrow for the picture goes without it.
        float artLeft = strip.xMax;
        if (world.Engine.FindByName("Ad Banner Art") is not null)
        {
            var art = Screen("Ad Banner Art");
            Inside(strip, art, "the picture");
            Assert.True(badge.xMax <= art.xMin, "the badge and the picture overlap");
            artLeft = art.xMin;
        }

        var label = world.Engine.FindByName("Ad Banner Text")!.GetComponent<Text>()!;
        // In a small window the text may be hidden or empty, and then there is nothing to fit.
        if (label.gameObject.activeInHierarchy && label.text.Length > 0)
        {
            // An unread font would measure as zero wide, and the width check below would pass
            // without proving anything.
            Assert.True(label.preferredWidth > 0f, "the shipped font could not be read");
            var area = Screen("Ad Banner Text");
            Inside(strip, area, "the text's area");
            Assert.True(area.xMin >= badge.xMax && area.xMax <= artLeft + 0.5f, "the text's area runs under the badge or the picture");
            // Text is measured in canvas units and the rectangles in screen pixels, so the canvas
            // scale must be applied before they are compared.
            float scale = label.GetComponentInParent<Canvas>()!.scaleFactor;
            Assert.True(label.preferredWidth * scale <= area.width + 0.5f, $"the text is {label.preferredWidth * scale} px wide in {area.width} px");
            Assert.True(label.fontSize * scale <= area.height + 0.5f, "the text is taller than its area");
        }
    }
}
