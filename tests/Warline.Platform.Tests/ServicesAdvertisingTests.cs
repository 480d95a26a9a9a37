using Warline.Platform.Core;
using Warline.Platform.Services;

namespace Warline.Platform.Tests;

public class ServicesAdvertisingTests
{
    static (TestWorld world, AdvertisingStandIn ads) Start(ServicesConfig config)
    {
        var world = new TestWorld();
        var services = SdkServices.Install(world.Engine, config);
        return (world, services.AdvertisingStandIn);
    }

    /// <summary>
    /// The frame limit turns an event that never comes into a failed test instead of an endless
    /// loop; 600 frames are 12 s of engine time.
    /// </summary>
    static void TickUntil(TestWorld world, Func<bool> condition, int maxFrames = 600) =>
        Assert.True(world.Host.TickUntil(condition, maxFrames), "the condition never came true");

    /// <summary>
    /// A probe behaviour counts its updates per frame, and Note stores that count with the thread
    /// for each event, so a callback delivered late in a frame or on another thread gives itself
    /// away.
    /// </summary>
    [Fact]
    public void Every_event_reaches_its_handler_on_the_main_thread_at_the_start_of_a_frame()
    {
        var (world, ads) = Start(ServicesTestConfig.With());
        using var _ = world;
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(string name, int thread, int updatesBefore)>();
        int updatesThisFrame = 0;
        // No frame has this number, so the probe's first update starts a fresh count.
        long frame = -1;
        var probe = new GameObject("Probe").AddComponent<HookLogger>();
        probe.onUpdate = _ =>
        {
            if (frame != Time.frameCount) { frame = Time.frameCount; updatesThisFrame = 0; }
            updatesThisFrame++;
        };
        void Note(string name)
        {
            // When the probe has not yet run in this frame, the stored number is still that of an
            // earlier one and the count left over from it must not be used, so the answer is 0.
            int before = frame == Time.frameCount ? updatesThisFrame : 0;
            seen.Add((name, Environment.CurrentManagedThreadId, before));
        }

        var interstitial = ads.CreateInterstitial(ServicesTestConfig.InterstitialId);
        interstitial.OnAdLoaded += (_, _) => Note("interstitial loaded");
        interstitial.OnAdOpening += (_, _) => Note("interstitial opening");
        interstitial.OnAdClosed += (_, _) => Note("interstitial closed");
        var rewarded = ads.CreateRewarded(ServicesTestConfig.RewardedId);
        rewarded.OnAdLoaded += (_, _) => Note("rewarded loaded");
        rewarded.OnAdOpening += (_, _) => Note("rewarded opening");
        rewarded.OnUserEarnedReward += (_, _) => Note("rewarded reward");
        rewarded.OnAdClosed += (_, _) => Note("rewarded closed");
        // A unit the configuration does not know fails to load, which leads to both failure events
        // from one handle.
        var failing = ads.CreateRewarded("an-unknown-unit");
        failing.OnAdFailedToLoad += (_, _) => Note("failing failed to load");
        failing.OnAdFailedToShow += (_, _) => Note("failing failed to show");
        ads.Initialize(_ => Note("initialised"));
        ads.RunOnMainThread(() => Note("posted from the main thread"));
        // The posting thread is not joined, so the moment its action arrives is open; the last
        // wait below therefore includes it.
        new Thread(() => ads.RunOnMainThread(() => Note("posted from another thread"))).Start();

        interstitial.LoadAd(new AdRequest());
        rewarded.LoadAd(new AdRequest());
        failing.LoadAd(new AdRequest());
        TickUntil(world, () => interstitial.IsLoaded() && rewarded.IsLoaded() && seen.Any(s => s.name == "failing failed to load"));
        interstitial.Show();
        TickUntil(world, () => seen.Any(s => s.name == "interstitial opening"));
        ads.Overlay!.Close();
        TickUntil(world, () => seen.Any(s => s.name == "interstitial closed"));
        rewarded.Show();
        // This handle never loaded, so showing it raises its failure event.
        failing.Show();
        TickUntil(world, () => seen.Any(s => s.name == "rewarded reward"));
        ads.Overlay!.Close();
        TickUntil(world, () => seen.Any(s => s.name == "rewarded closed") && seen.Any(s => s.name == "posted from another thread"));

        // Three interstitial events, four rewarded, two failures, one initialisation and two
        // posted actions make 12. Counting distinct names shows that each of them arrived.
        Assert.Equal(12, seen.Select(s => s.name).Distinct().Count());
        Assert.All(seen, s => Assert.Equal(mainThread, s.thread));
        // Delivered before any behaviour's update of that frame.
        Assert.All(seen.Where(s => !s.name.StartsWith("posted")), s => Assert.Equal(0, s.updatesBefore));
    }

    [Fact]
    public void A_call_from_another_thread_is_refused()
    {
        var (world, ads) = Start(ServicesTestConfig.With());
        using var _ = world;
        // The exception is caught inside the thread and carried out in this variable, since one
        // that escaped a thread would end the process instead of reaching the assertion.
        Exception? error = null;
        var t = new Thread(() =>
        {
            try { ads.CreateInterstitial(ServicesTestConfig.InterstitialId); }
            catch (Exception ex) { error = ex; }
        });
        t.Start();
        // Waiting for the thread to end makes sure the variable has been written before it is
        // read.
        t.Join();
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void A_load_takes_its_delay_of_unscaled_time_even_with_the_game_stopped()
    {
        var (world, ads) = Start(ServicesTestConfig.With(loadDelay: 0.5f));
        using var _ = world;
        // With a scale of zero, scaled time stands still, so only a delay counted in unscaled time
        // can run out.
        world.Engine.Clock.TimeScale = 0f;
        var ad = ads.CreateInterstitial(ServicesTestConfig.InterstitialId);
        ad.LoadAd(new AdRequest());
        world.Tick(24);   // 0.48 s of 0.02 s frames
        Assert.False(ad.IsLoaded());
        // Two more frames bring the total to 0.52 s, just past the 0.5 s delay.
        world.Tick(2);
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// Twenty loads fall due together, and the fourth handler throws on purpose; the sixteen after
    /// it must still be served in the same frame.
    /// </summary>
    [Fact]
    public void Loads_due_in_the_same_frame_all_arrive_in_that_frame_in_order_past_a_handler_that_throws()
    {
        var (world, ads) = Start(ServicesTestConfig.With(loadDelay: 0.1f));
        using var _ = world;
        var arrived = new List<(int ad, long frame)>();
        var handles = new List<IRewardedAd>();
        for (int i = 0; i < 20; i++)
        {
            // Handlers run after the loop has ended and would share its variable, each seeing 20;
            // a copy per turn keeps their own numbers.
            int index = i;
            var ad = ads.CreateRewarded(ServicesTestConfig.RewardedId);
            ad.OnAdLoaded += (_, _) =>
            {
                arrived.Add((index, Time.frameCount));
                if (index == 3) throw new InvalidOperationException("a handler that fails");
            };
            ad.LoadAd(new AdRequest());
            handles.Add(ad);
        }
        // Ticking stops as soon as anything has arrived, so a load put off to a later frame would
        // be missing from the list.
        TickUntil(world, () => arrived.Count > 0);
        // Every one of them, in the order asked for, in the one frame they came due.
        Assert.Equal(Enumerable.Range(0, 20), arrived.Select(a => a.ad));
        Assert.Single(arrived.Select(a => a.frame).Distinct());
        Assert.All(handles, h => Assert.True(h.IsLoaded()));
    }

    /// <summary>
    /// A fill rate of 0 fails every load and a rate of 1 fills them, except for the kinds listed as
    /// failing, which fail even at full rate.
    /// </summary>
    [Theory]
    [InlineData(0f, new AdKind[0], false, false, false)]
    [InlineData(1f, new[] { AdKind.Interstitial }, true, false, true)]
    [InlineData(1f, new[] { AdKind.Rewarded, AdKind.Banner }, false, true, false)]
    [InlineData(1f, new AdKind[0], true, true, true)]
    public void Fill_rate_and_forced_failures_decide_each_load(float fill, AdKind[] failing, bool bannerLoads, bool interstitialLoads, bool rewardedLoads)
    {
        var (world, ads) = Start(ServicesTestConfig.With(fillRate: fill, failLoads: failing));
        using var _ = world;
        var banner = ads.CreateBanner(ServicesTestConfig.BannerId, AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
        var interstitial = ads.CreateInterstitial(ServicesTestConfig.InterstitialId);
        var rewarded = ads.CreateRewarded(ServicesTestConfig.RewardedId);
        string? rewardedFailure = null;
        rewarded.OnAdFailedToLoad += (_, e) => rewardedFailure = e.Message;
        banner.LoadAd(new AdRequest());
        interstitial.LoadAd(new AdRequest());
        rewarded.LoadAd(new AdRequest());
        world.Tick(30);

        Assert.Equal(bannerLoads, banner.IsLoaded);
        Assert.Equal(interstitialLoads, interstitial.IsLoaded());
        Assert.Equal(rewardedLoads, rewarded.IsLoaded());
        // The failure event and the loaded state must exclude each other: a message is stored
        // exactly when the rewarded load did not succeed.
        Assert.Equal(rewardedLoads, rewardedFailure is null);
    }

    [Fact]
    public void A_partial_fill_rate_fills_about_its_share_and_the_same_seed_fills_the_same_loads()
    {
        // Each call builds a new world and installs the services again with the same settings, so
        // both runs draw their outcomes from the same starting point.
        List<bool> Outcomes()
        {
            using var world = new TestWorld();
            var ads = SdkServices.Install(world.Engine, ServicesTestConfig.With(fillRate: 0.5f)).AdvertisingStandIn;
            var handles = Enumerable.Range(0, 200).Select(_ => ads.CreateRewarded(ServicesTestConfig.RewardedId)).ToList();
            foreach (var h in handles) h.LoadAd(new AdRequest());
            world.Tick(10);
            return handles.Select(h => h.IsLoaded()).ToList();
        }
        var first = Outcomes();
        Assert.Equal(first, Outcomes());
        // Half of 200 is 100, and the spread of such a draw is about 7, so a margin of 30 allows
        // for chance yet still catches a rate that is ignored.
        Assert.InRange(first.Count(x => x), 70, 130);
    }

    /// <summary>
    /// The overlay is closed by hand at a chosen moment of a 1 s countdown: at 0.5 s nothing is
    /// paid, at 1.2 s one reward is. The close event comes once in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]   // closed half way through a 1 s countdown
    [InlineData(1.2f, true)]    // closed after it ran out
    public void A_rewarded_advertisement_pays_only_when_watched_to_the_end(float closeAfter, bool paid)
    {
        var (world, ads) = Start(ServicesTestConfig.With(rewardedSeconds: 1f));
        using var _ = world;
        var ad = ads.CreateRewarded(ServicesTestConfig.RewardedId);
        int rewards = 0, closes = 0;
        ad.OnUserEarnedReward += (_, _) => rewards++;
        ad.OnAdClosed += (_, _) => closes++;
        ad.LoadAd(new AdRequest());
        TickUntil(world, ad.IsLoaded);
        ad.Show();
        world.Host.TickSeconds(closeAfter);
        ads.Overlay!.Close();
        // Frames after the close give a late or repeated reward the chance to show up in the
        // counters.
        world.Tick(60);

        Assert.Equal(paid ? 1 : 0, rewards);
        Assert.Equal(1, closes);
        Assert.Null(ads.Overlay);
    }

    [Fact]
    public void A_rewarded_advertisement_shown_again_or_before_it_loaded_fails_to_show_and_pays_nothing()
    {
        var (world, ads) = Start(ServicesTestConfig.With(rewardedSeconds: 0.1f, loadDelay: 0.2f));
        using var _ = world;
        var ad = ads.CreateRewarded(ServicesTestConfig.RewardedId);
        int rewards = 0, failures = 0;
        ad.OnUserEarnedReward += (_, _) => rewards++;
        ad.OnAdFailedToShow += (_, _) => failures++;
        ad.LoadAd(new AdRequest());
        // The load needs 0.2 s and no frame has passed, so this show is the first of the two
        // failures.
        ad.Show();
        world.Tick(2);
        Assert.Equal(1, failures);
        Assert.Null(ads.Overlay);

        // The early show must not have cancelled the load, or this wait would run into its limit.
        TickUntil(world, ad.IsLoaded);
        ad.Show();
        // Twenty frames are 0.4 s, well over the 0.1 s countdown, so the reward is earned before
        // the overlay is closed.
        world.Tick(20);
        ads.Overlay!.Close();
        // A load is good for one showing, so without a new one this is the second failure and no
        // overlay opens.
        ad.Show();
        world.Tick(20);
        Assert.Equal(1, rewards);
        Assert.Equal(2, failures);
        Assert.Null(ads.Overlay);
    }

    [Fact]
    public void The_game_clock_stands_still_while_an_overlay_is_up()
    {
        var (world, ads) = Start(ServicesTestConfig.With());
        using var _ = world;
        var counter = new GameObject("Counter").AddComponent<FixedStepCounter>();
        var ad = ads.CreateInterstitial(ServicesTestConfig.InterstitialId);
        ad.LoadAd(new AdRequest());
        TickUntil(world, ad.IsLoaded);
        ad.Show();
        // The overlay gets one frame to come up and stop the clock before the values to compare
        // against are taken.
        world.Tick();
        double gameTime = world.Engine.Clock.TimeDouble, realTime = world.Engine.Clock.UnscaledTimeDouble;
        int steps = counter.steps;
        world.Tick(50);
        Assert.Equal(gameTime, world.Engine.Clock.TimeDouble);
        Assert.Equal(steps, counter.steps);
        // Fifty frames are 1 s of real time; asking for only 0.9 leaves room for rounding, as does
        // 0.15 for the 0.2 s after the close.
        Assert.True(world.Engine.Clock.UnscaledTimeDouble > realTime + 0.9);

        ads.Overlay!.Close();
        world.Tick(10);
        Assert.True(world.Engine.Clock.TimeDouble > gameTime + 0.15);
        Assert.True(counter.steps > steps);
    }

    /// <summary>
    /// Watch lets a rewarded countdown finish and then closes, Close ends the overlay without a
    /// reward, and Manual leaves it up after the reward until something closes it.
    /// </summary>
    [Theory]
    [InlineData(HeadlessOverlayMode.Watch, AdKind.Rewarded, true, 1)]
    [InlineData(HeadlessOverlayMode.Watch, AdKind.Interstitial, true, 0)]
    [InlineData(HeadlessOverlayMode.Close, AdKind.Rewarded, true, 0)]
    [InlineData(HeadlessOverlayMode.Close, AdKind.Interstitial, true, 0)]
    [InlineData(HeadlessOverlayMode.Manual, AdKind.Rewarded, false, 1)]   // watched to the end, waiting for its close
    public void Headless_the_configured_setting_closes_overlays_so_a_bot_never_hangs(HeadlessOverlayMode mode, AdKind kind, bool closesItself, int rewards)
    {
        var (world, ads) = Start(ServicesTestConfig.With(headless: mode, rewardedSeconds: 1f));
        using var _ = world;
        int paid = 0, closed = 0;
        // Both kinds of handle are reduced to these two delegates, so the steps after the branch
        // are the same for either.
        Action show;
        Func<bool> loaded;
        if (kind == AdKind.Rewarded)
        {
            var ad = ads.CreateRewarded(ServicesTestConfig.RewardedId);
            ad.OnUserEarnedReward += (_, _) => paid++;
            ad.OnAdClosed += (_, _) => closed++;
            ad.LoadAd(new AdRequest());
            (show, loaded) = (ad.Show, ad.IsLoaded);
        }
        else
        {
            var ad = ads.CreateInterstitial(ServicesTestConfig.InterstitialId);
            ad.OnAdClosed += (_, _) => closed++;
            ad.LoadAd(new AdRequest());
            (show, loaded) = (ad.Show, ad.IsLoaded);
        }
        TickUntil(world, loaded);
        show();
        // Three seconds outlast the 1 s countdown, so an overlay still up afterwards is one that
        // waits for its close.
        world.Host.TickSeconds(3f);

        Assert.Equal(closesItself ? 1 : 0, closed);
        Assert.Equal(!closesItself, ads.Overlay is not null);
        Assert.Equal(rewards, paid);
        // The clock must be paused exactly as long as an overlay is up; otherwise a game run
        // without a window would stand still for good.
        Assert.Equal(!closesItself, world.Engine.Clock.Paused);
    }

    [Fact]
    public void A_destroyed_interstitial_neither_loads_nor_shows()
    {
        var (world, ads) = Start(ServicesTestConfig.With());
        using var _ = world;
        var ad = ads.CreateInterstitial(ServicesTestConfig.InterstitialId);
        bool loadedEvent = false;
        ad.OnAdLoaded += (_, _) => loadedEvent = true;
        ad.LoadAd(new AdRequest());
        // The load is still under way here, so destroying the handle has to cancel the pending
        // result too, including its event.
        ad.Destroy();
        world.Tick(30);
        ad.Show();
        world.Tick();
        Assert.False(loadedEvent);
        Assert.False(ad.IsLoaded());
        Assert.Null(ads.Overlay);
    }

    /// <summary>
    /// The window sizes go straight into the calculation, so no load and no real window are needed.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 72)]
    [InlineData(720, 1280, 90)]
    [InlineData(800, 600, 60)]
    [InlineData(3840, 2160, 90)]
    // Below about 333 px the 50 px floor gives way to the cap of 15% of the window's height.
    [InlineData(400, 300, 45)]
    [InlineData(200, 150, 22)]
    [InlineData(64, 64, 9)]
    [InlineData(300, 900, 64)]
    public void An_adaptive_banner_spans_the_width_at_a_height_for_the_orientation(int width, int height, int expectedHeight)
    {
        var (world, ads) = Start(ServicesTestConfig.With());
        using var _ = world;
        var banner = (StandInBannerView)ads.CreateBanner(ServicesTestConfig.BannerId, AdSize.AnchoredAdaptiveForCurrentOrientation(AdSize.FullWidth), AdPosition.Bottom);
        // At 1280 by 720 the height is 72, a tenth of the window's, while 3840 by 2160 stays at 90
        // instead of 216. For 64 by 64 the cap is 9.6, and the expected 9 shows that the fraction
        // is dropped.
        Assert.Equal((width, expectedHeight), banner.PixelSize(width, height));
    }
}
