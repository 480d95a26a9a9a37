/*
 * Drives the main game and the castle battle through their screens, once for each window size, and
 * measures the layout at each stop. A walk is one continuous play session: most steps start from
 * the screen the previous step left, so a step moved or removed breaks those after it. Layout
 * problems gather in a Walk and are asserted together when the steps end, while a step that throws
 * ends the walk early. Screens that play would not reach at that point are switched on directly.
 */
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Game.Tests.Castle;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Input;
using Warline.Platform.Services;

namespace Warline.Game.Tests.Layout;

/// <summary>
/// Every screen of both modes at the window shapes players use, from 4:3 to 21:9, a tall 9:16 and the smallest
/// window: no control outside the window or under the banner, no two reachable controls over each other, no text
/// out of its box.
/// </summary>
public class LayoutTests
{
    /// <summary>
    /// The sizes travel as whole numbers because they are test arguments; the cast drops any
    /// fraction before they become the engine's ScreenSize again.
    /// </summary>
    public static TheoryData<int, int> Sizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var s in LayoutCheck.WindowSizes) data.Add((int)s.X, (int)s.Y);
        return data;
    }

    sealed class Walk
    {
        /// <summary>
        /// Filled across all the screens of one walk, so a single failure lists the faults of each
        /// screen and not just the first.
        /// </summary>
        readonly List<string> problems = new();
        readonly HeadlessHost host;
        readonly Engine engine;

        public Walk(HeadlessHost host)
        {
            this.host = host;
            engine = host.Engine;
        }

        /// <summary>Checks the screen as the player sees it once it has finished opening (panels scale in).</summary>
        public void Check(string screen)
        {
            host.TickSeconds(0.6f);
            foreach (var p in LayoutCheck.Problems(engine)) problems.Add(screen + ": " + p);
        }

        /// <summary>Walks the screens; a step that cannot be taken ends the walk, reported with what was found so far.</summary>
        public void Run(int w, int h, Action steps)
        {
            // A failed assertion inside the steps is an exception too, so a missing button lands
            // here and does not hide the layout problems already found.
            try { steps(); }
            catch (Exception ex) { problems.Add("the walk stopped: " + ex.Message); }
            Assert.True(problems.Count == 0, $"at {w}x{h}:\n" + string.Join("\n", problems));
        }
    }

    /// <summary>
    /// The tick lets the game act on the key before the next step looks at the screen.
    /// </summary>
    static void Escape(ServicesGameWorld world)
    {
        world.Host.PressKey(KeyCode.Escape);
        world.Tick();
    }

    static void Click(ServicesGameWorld world, string name) => Assert.True(world.Host.Click(name), $"'{name}' is not on screen to click");

    /// <summary>
    /// An object that is active itself but sits under a hidden parent counts as not shown, and so
    /// does a name that is not found.
    /// </summary>
    static bool Shown(ServicesGameWorld world, string name) => world.Engine.FindAnyByName(name) is { } go && go.activeInHierarchy;

    /// <summary>
    /// Screen size and preferences are set before the scene loads, so the game starts up with them
    /// already in place.
    /// </summary>
    static ServicesGameWorld GameAt(int w, int h, int levelno)
    {
        var world = ServicesGameWorld.OnGameContent(ServicesGameWorld.Config());
        world.Engine.ScreenSize = new Vector2(w, h);
        world.Engine.Prefs.SetInt("levelno", levelno);
        // Ten digits give the coin texts a long number to fit into their boxes.
        world.Engine.Prefs.SetInt("coins", 1_234_567_890);
        world.Host.LoadScene("game");
        world.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        // Controls are also checked against the banner, so no check may run before it is up.
        world.TickUntil(() => world.Services.Presenter.BannerStrip is not null);
        world.Tick();
        return world;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_of_the_main_game_is_laid_out_cleanly(int w, int h)
    {
        using var world = GameAt(w, h, levelno: 1);
        var walk = new Walk(world.Host);
        walk.Run(w, h, () => WalkTheGame(world, walk));
    }

    static void WalkTheGame(ServicesGameWorld world, Walk walk)
    {
        walk.Check("main menu with the upgrade tutorial");
        UiManager.instance.deactivateUpgradePanels();
        world.Tick();
        walk.Check("main menu");
        Escape(world);
        Assert.True(Shown(world, "Quit Dialog"));
        walk.Check("quit question");
        // The second Escape closes the question again; the Settings Button is clicked from the
        // plain menu.
        Escape(world);
        Click(world, "Settings Button");
        walk.Check("settings");
        Escape(world);
        // Opened directly, with no click leading to it, but closed by Escape like the other
        // panels.
        UiManager.instance.ui_SecretPanel.SetActive(true);
        world.Tick();
        walk.Check("secret panel");
        Escape(world);

        Click(world, "Play Button");
        world.Host.TickSeconds(0.6f);
        world.Engine.FindAnyByName("Gameplay Tutorial Panel")!.SetActive(true);
        world.Tick();
        walk.Check("gameplay tutorial");
        world.Engine.FindAnyByName("Gameplay Tutorial Panel")!.SetActive(false);
        // The start button and the locked-card hint are both forced on, so one check covers them
        // together.
        GameController.instance.startBattleButton.SetActive(true);
        world.Engine.FindAnyByName("Cavalry Button")!.GetComponent<LockedCardHint>()!.ShowForAWhile();
        world.Tick();
        walk.Check("gameplay before the battle");
        Escape(world);
        walk.Check("pause menu");
        Click(world, "Pause Settings Button");
        walk.Check("settings from the pause menu");
        // Two Escapes: one leaves the settings, the next leaves the pause menu they were opened
        // from.
        Escape(world);
        Escape(world);

        // Loaded once and used again for the lost battle at the end of the walk.
        var troop = Warline.Platform.Scenes.Resources.Load("templates/units/PlayerSpearman")!;
        EngineObject.Instantiate(troop, new Vector3(0f, 0.03f, -7f), Quaternion.Identity);
        Click(world, "Start Battle Button");
        world.Host.TickSeconds(0.5f);
        walk.Check("battle");
        Escape(world);
        Click(world, "Main Menu Button");
        walk.Check("leave the battle?");
        // Again one layer at a time: the question first, then the pause menu, which puts the walk
        // back in the battle.
        Escape(world);
        Escape(world);

        // With no object tagged Enemy left the battle is won, without waiting for a real fight.
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy")) EngineObject.Destroy(enemy);
        world.TickUntil(() => Shown(world, "Continue Button"));
        walk.Check("level complete");
        // The reward button is clicked only once its advertisement has loaded, since the overlay
        // is expected one tick later.
        world.TickUntil(() => AdmobAds.admob!.rewardedAd1!.IsLoaded());
        Click(world, "Double Coins Button");
        world.Tick();
        Assert.Equal(AdKind.Rewarded, world.Ads.Overlay?.Kind);
        walk.Check("rewarded advertisement");
        Click(world, AdPresenter.CloseButtonName);
        // The interstitial must be loaded before Continue is clicked, or the wait for its overlay
        // below could run out.
        world.TickUntil(() => AdmobAds.admob!.interstitialAd!.IsLoaded());
        Click(world, "Continue Button");
        // Waits for both the overlay and a game that is ready again, so the advertisement is
        // checked over the next level's menu.
        world.TickUntil(() => world.Ads.Overlay is not null && GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        walk.Check("interstitial advertisement");
        Click(world, AdPresenter.CloseButtonName);

        Click(world, "Play Button");
        world.Host.TickSeconds(0.6f);
        EngineObject.Instantiate(troop, new Vector3(0f, 0.03f, -7f), Quaternion.Identity);
        GameController.instance.StartBattle();
        world.Tick();
        // The opposite of the win above: removing the troops tagged Knight loses the battle.
        foreach (var t in GameObject.FindGameObjectsWithTag("Knight")) EngineObject.Destroy(t);
        world.TickUntil(() => Shown(world, "Retry Button"));
        walk.Check("level failed");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_of_the_castle_battle_is_laid_out_cleanly(int w, int h)
    {
        using var world = new CastleWorld();
        world.Engine.ScreenSize = new Vector2(w, h);
        var walk = new Walk(world.Host);
        walk.Run(w, h, () => WalkTheCastle(world, walk));
    }

    static void WalkTheCastle(CastleWorld world, Walk walk)
    {
        // Switched off before the battle begins, so it is not at work during the walk.
        world.Spawner.enabled = false;
        world.Begin();
        walk.Check("start menu");
        world.Host.PressKey(KeyCode.Escape);
        walk.Check("quit question");
        world.Host.PressKey(KeyCode.Escape);
        world.Click("Mission Info Button");
        walk.Check("mission from the start menu");
        world.Click("Mission Close Button");
        world.Click("Start Settings Button");
        foreach (var tab in new[] { "General", "Sound", "Lighting", "Camera" })
        {
            world.Click(tab + " Tab Button");
            walk.Check(tab.ToLowerInvariant() + " settings");
        }
        world.Click("Close Settings Button");
        world.Manager.startGame();
        Assert.True(world.Host.TickUntil(() => world.Shown("Game Panel"), 300), "the battle panel never came");
        walk.Check("battle");
        world.Click("Mission Button");
        walk.Check("mission in battle");
        world.Click("Mission Close Button");
        world.Click("Settings Button");
        // The loop over the tabs ended on Camera, so General is selected again before its touch
        // controls switch is clicked.
        world.Click("General Tab Button");
        world.Click("Touch Controls Button");
        world.Click("Close Settings Button");
        walk.Check("battle with touch controls");
        world.Click("Surrender Button");
        walk.Check("surrender question");
        // Answering No first shows that the battle goes on, as the Surrender Button can be clicked
        // a second time.
        world.Click("Surrender No Button");
        world.Click("Surrender Button");
        world.Click("Surrender Yes Button");
        Assert.True(world.Host.TickUntil(() => world.Shown("Game Over Menu"), 300), "the game-over menu never came");
        walk.Check("game over");
        // The surrender ended this battle as a loss, so the victory menu is swapped in by hand.
        world.Engine.FindAnyByName("Game Over Menu")!.SetActive(false);
        world.Engine.FindAnyByName("Victory Menu")!.SetActive(true);
        walk.Check("victory");
    }
}
