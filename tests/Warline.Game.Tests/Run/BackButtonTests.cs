/*
 * Drives the real game scene headless and checks what one press of Escape does on each screen: the
 * menu, play, the dialogs, the end-of-level screens and advertisements. Most tests use GameWorld,
 * which clicks objects by name and steps the engine. The advertisement tests use
 * ServicesGameWorld, built by AdsGame, because they need loaded advertisements and their overlay.
 * A key press or click is followed by ticks before the result is read. Tests that cover two cases
 * build a new world for each, so the second starts from a clean scene.
 */
using Warline.Game.Flow;
using Warline.Game.Services;
using Warline.Game.UI;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.Platform.Input;
using Warline.Platform.Services;

namespace Warline.Game.Tests.Run;

/// <summary>Escape backs out one step at a time on every screen, pressed as a key through the engine's input.</summary>
public class BackButtonTests
{
    /// <summary>
    /// The press is only handed to the host here; the tick after it is what lets the game see and
    /// answer it.
    /// </summary>
    static void Escape(GameWorld world)
    {
        world.Host.PressKey(KeyCode.Escape);
        world.Tick();
    }

    [Fact]
    public void On_the_main_menu_Escape_asks_to_quit_and_a_second_Escape_cancels()
    {
        using var world = new GameWorld();
        Escape(world);
        Assert.True(world.Shown("Quit Dialog"));
        Assert.False(world.Engine.QuitRequested);
        Escape(world);
        Assert.False(world.Shown("Quit Dialog"));
        Assert.Equal(GameState.ready, GameManager.instance.gameState);
        Assert.False(world.Engine.QuitRequested);
    }

    /// <summary>
    /// Cancel comes first, so the same run shows that a dismissed dialog can be opened again and
    /// that only the confirm button sets QuitRequested.
    /// </summary>
    [Fact]
    public void The_menu_Quit_button_asks_and_Quit_ends_the_run_while_Cancel_does_not()
    {
        using var world = new GameWorld();
        world.Click("Quit Button");
        world.Click("Quit Cancel Button");
        Assert.False(world.Shown("Quit Dialog"));
        Assert.False(world.Engine.QuitRequested);
        world.Click("Quit Button");
        world.Click("Quit Confirm Button");
        Assert.True(world.Engine.QuitRequested);
    }

    [Fact]
    public void In_play_Escape_opens_the_pause_menu_with_the_clock_held_and_Escape_again_resumes()
    {
        using var world = new GameWorld();
        world.Click("Play Button");
        Escape(world);
        Assert.True(world.Shown("Pause Menu"));
        // Game time is compared rather than frames: the engine keeps ticking for a second under
        // the menu, yet this value must not move.
        double before = world.Engine.Clock.TimeDouble;
        world.TickSeconds(1f);
        Assert.Equal(before, world.Engine.Clock.TimeDouble);
        // The game under the menu cannot be clicked.
        world.Host.Click("Speed Button");
        // A click that got through to the speed button would have changed the factor from its
        // starting 1.
        Assert.Equal(1, UiManager.instance.speedFactor);

        Escape(world);
        Assert.False(world.Shown("Pause Menu"));
        world.TickSeconds(0.5f);
        // Checking the time as well as the scale shows that the clock really runs again after the
        // menu closes.
        Assert.True(world.Engine.Clock.TimeDouble > before);
        Assert.Equal(1f, world.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Main_Menu_before_the_battle_leaves_at_once_but_during_it_asks_first()
    {
        using (var world = new GameWorld())
        {
            world.Click("Play Button");
            Escape(world);
            world.Click("Main Menu Button");
            world.Tick(2);
            Assert.Equal(GameState.ready, GameManager.instance.gameState);
            // The pause menu held the clock, so leaving through it has to restore the scale, or
            // the main menu would come up with time stopped.
            Assert.Equal(1f, world.Engine.Clock.TimeScale);
        }
        using (var world = new GameWorld())
        {
            world.Click("Play Button");
            // A troop is placed and the battle started, which is what separates this case from the
            // one above, where leaving needs no confirmation.
            world.PlaceTroop("PlayerSpearman");
            GameController.instance.StartBattle();
            world.Tick();
            Escape(world);
            world.Click("Main Menu Button");
            Assert.True(world.Shown("Leave Battle Dialog"));
            // Opening the question must not end or reset the battle behind it, since the player
            // may still back out.
            Assert.Equal(GameState.running, GameManager.instance.gameState);
            // Escape takes the question down, then the pause menu.
            Escape(world);
            Assert.False(world.Shown("Leave Battle Dialog"));
            Assert.True(world.Shown("Pause Menu"));
            // The question was dismissed above, so it has to be raised again before Leave can be
            // clicked.
            world.Click("Main Menu Button");
            world.Click("Leave Button");
            world.Tick(2);
            Assert.Equal(GameState.ready, GameManager.instance.gameState);
            Assert.Equal(1f, world.Engine.Clock.TimeScale);
        }
    }

    [Fact]
    public void Escape_closes_the_settings_then_the_pause_menu_and_Resume_does_what_Escape_does()
    {
        using var world = new GameWorld();
        world.Click("Play Button");
        Escape(world);
        world.Click("Pause Settings Button");
        Assert.True(world.Shown("Settings Menu"));
        Escape(world);
        Assert.False(world.Shown("Settings Menu"));
        Assert.True(world.Shown("Pause Menu"));
        world.Click("Resume Button");
        Assert.False(world.Shown("Pause Menu"));
        Assert.Equal(1f, world.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Escape_closes_the_hidden_panel_before_anything_else()
    {
        using var world = new GameWorld();
        world.Click("Play Button");
        var panel = world.Object("Secret Panel");
        // The panel is switched on directly, without the steps a player would take to reach it.
        // The tick that follows lets the game run a frame with it open.
        panel.SetActive(true);
        world.Tick();
        Escape(world);
        Assert.False(panel.activeSelf);
        // One press closes one thing: had the same Escape also reached the game underneath, the
        // pause menu would be open now.
        Assert.False(world.Shown("Pause Menu"));
    }

    [Fact]
    public void On_level_complete_Escape_is_Continue_once_it_shows_and_on_level_failed_it_is_Retry()
    {
        using (var world = new GameWorld())
        {
            world.WinLevel();
            Assert.True(world.Host.TickUntil(() => world.Shown("Level Complete"), 600), "waited for the level-complete screen");
            // The number of scene loads shows whether Escape acted. It must stay the same while
            // Continue is hidden and rise by exactly one when Escape stands in for Continue.
            int loads = world.Engine.Scenes.LoadCount;
            Escape(world);
            Assert.Equal(loads, world.Engine.Scenes.LoadCount);
            Assert.True(world.Host.TickUntil(() => world.Shown("Continue Button"), 600), "waited for Continue to show");
            Escape(world);
            Assert.Equal(loads + 1, world.Engine.Scenes.LoadCount);
            Assert.Equal(GameState.ready, GameManager.instance.gameState);
            // levelno counts from 0, so 1 means the win moved the player on to the second level.
            Assert.Equal(1, LevelManager.instance.levelno);
        }
        using (var world = new GameWorld())
        {
            world.Click("Play Button");
            world.PlaceTroop("PlayerSpearman");
            GameController.instance.StartBattle();
            // Removing the troops tagged Knight straight after the start brings on the
            // level-failed screen without a fight having to be lost.
            foreach (var troop in GameObject.FindGameObjectsWithTag("Knight")) EngineObject.Destroy(troop);
            Assert.True(world.Host.TickUntil(() => world.Shown("Level Failed"), 600), "waited for the level-failed screen");
            int loads = world.Engine.Scenes.LoadCount;
            Escape(world);
            Assert.Equal(loads + 1, world.Engine.Scenes.LoadCount);
            // Retry reloads the scene as Continue does, so the unchanged level number is what
            // tells the two apart.
            Assert.Equal(0, LevelManager.instance.levelno);
        }
    }

    [Fact]
    public void A_script_key_Escape_raises_the_same_back_request_headless()
    {
        using var world = new GameWorld();
        world.Host.RunScript(ScriptParser.ParseArgument("click Play Button; wait 0.2; key Escape; wait 0.1"));
        // The script needs about 0.3 s of waits; the limit of 120 ticks stops the test from
        // hanging if it never finishes.
        Assert.True(world.Host.TickUntil(() => world.Host.ScriptFinished, 120), "waited for the script to end");
        Assert.True(world.Shown("Pause Menu"));
    }

    /// <summary>
    /// Loads the game scene with services configured and returns once the manager is ready.
    /// rewardedSeconds sets how long a rewarded advertisement counts down. IsAlive is tested first,
    /// so gameState is read only from a live manager.
    /// </summary>
    static ServicesGameWorld AdsGame(float rewardedSeconds)
    {
        var world = ServicesGameWorld.OnGameContent(ServicesGameWorld.Config(rewardedSeconds: rewardedSeconds));
        world.Host.LoadScene("game");
        world.TickUntil(() => GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        return world;
    }

    [Fact]
    public void Escape_closes_an_interstitial_and_nothing_else()
    {
        using var world = AdsGame(1f);
        // The restart below can only bring up an advertisement that has finished loading, so the
        // test waits for it here.
        world.TickUntil(() => AdmobAds.admob!.interstitialAd!.IsLoaded());
        UiManager.instance.OnRestart();
        // Waits for the overlay and for the game to be ready again behind it. Only then would an
        // Escape that leaked through find a main menu and open the quit dialog checked below.
        world.TickUntil(() => world.Ads.Overlay is not null && GameManager.instance.IsAlive() && GameManager.instance.gameState == GameState.ready);
        world.Host.PressKey(KeyCode.Escape);
        world.Host.Tick();
        Assert.Null(world.Ads.Overlay);
        Assert.False(world.Host.Engine.FindAnyByName("Quit Dialog")!.activeSelf);
    }

    [Fact]
    public void Escape_on_a_rewarded_advertisement_skips_it_before_the_countdown_ends_and_pays_nothing()
    {
        using var world = AdsGame(2f);
        Assert.True(world.Host.Click("Play Button"));
        // A known, non-zero amount, so a payout made by mistake would show in the coin balance.
        GameStatic.earnedGold = 37;
        GameManager.instance.LevelComplete();
        world.TickUntil(() => GameObject.Find("Double Coins Button") is not null);
        world.TickUntil(() => AdmobAds.admob!.rewardedAd1!.IsLoaded());
        // Read before the button is clicked, so the level's own earnings are not mistaken for a
        // reward from the advertisement.
        int coins = world.Engine.Prefs.GetInt("coins");
        Assert.True(world.Host.Click("Double Coins Button"));
        world.Host.TickSeconds(0.5f);
        Assert.Equal(AdKind.Rewarded, world.Ads.Overlay?.Kind);
        world.Host.PressKey(KeyCode.Escape);
        // Half a second of the two-second countdown has passed. Three more run well past its end,
        // so a reward that was still pending would have arrived by the checks below.
        world.Host.TickSeconds(3f);
        Assert.Null(world.Ads.Overlay);
        Assert.Equal(0, world.Ads.RewardsEarned);
        Assert.Equal(coins, world.Engine.Prefs.GetInt("coins"));
    }
}
