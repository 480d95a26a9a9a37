/*
 * Checks what a game world holds and shows right after it is built from saved values, and what the
 * Play button then changes. Each test hands GameWorld key and value pairs as the store, or nothing
 * for an empty one, and compares three views of the outcome: the managers' static instances, the
 * stored preferences and the texts on the HUD. Static state has to be prepared before the world is
 * built, because start-up runs during the build.
 */
using Warline.Game.Economy;
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Run;

public class StartUpTests
{
    [Fact]
    public void EachManagerStartsFromWhatTheOneBeforeItLoaded()
    {
        // The expected "1,234" has a comma between thousands, so the culture is fixed before any
        // label is written.
        using var culture = new CultureScope("en-US");
        // A leftover from an earlier run, planted before the build; the zero asserted below then
        // proves that start-up clears it, not just that it began at zero.
        GameStatic.earnedGold = 99;
        // The stored levelno counts from zero: 7 loads Level8, reads "Level 8" and reports "start
        // 8".
        using var world = new GameWorld(("levelno", 7), ("coins", 1234), ("totalElixir", 35));

        // The level is chosen before the HUD writes its number, the store is read before the HUD and the budget.
        Assert.Equal("Level8(Clone)", LevelManager.instance.currentLevel.name);
        Assert.Equal("Level 8", world.Text("Level Text"));
        Assert.Equal("1,234", world.Text("Coin Text"));
        Assert.Equal(35, GameController.instance.totalElixir);
        Assert.Equal(35, GameController.instance.totalElixirSave);
        Assert.Equal("35/35", world.Text("Elixir Text"));
        Assert.Equal(0, GameStatic.earnedGold);
        Assert.Equal(GameState.ready, GameManager.instance.gameState);
        Assert.Equal(new[] { "start 8" }, world.ProgressionEvents());
    }

    [Fact]
    public void AnEmptyStoreIsSeededAndShowsTheFirstLevelWithNothingAffordable()
    {
        using var world = new GameWorld();

        // The seeded values feed the captions below: 5 gives "5+ Gold" and 1 gives "1+ Power".
        Assert.Equal(5, world.Prefs.GetInt("totalEarnedGold"));
        Assert.Equal(1, world.Prefs.GetInt("earnedGoldLevel"));
        Assert.Equal(1, world.Prefs.GetInt("totalPowerUp"));
        Assert.Equal(1, world.Prefs.GetInt("powerUpLevel"));
        // Coins are not seeded; the label shows 0 while the key stays absent.
        Assert.False(world.Prefs.HasKey("coins"));
        Assert.Equal("Level 1", world.Text("Level Text"));
        Assert.Equal("0", world.Text("Coin Text"));
        Assert.Equal("5+ Energy", world.Text("Energy Caption"));
        Assert.Equal("5+ Gold", world.Text("Gold Caption"));
        Assert.Equal("1+ Power", world.Text("Power Caption"));
        foreach (var price in new[] { "Energy Price", "Gold Price", "Power Price" })
            Assert.Equal("100", world.Text(price));
        // With 0 coins against a price of 100, each of the three buttons must be disabled.
        foreach (var button in new[] { "Energy Button", "Gold Button", "Power Button" })
            Assert.False(world.Object(button).GetComponent<Platform.UI.Button>()!.interactable, button);
        Assert.Equal(20, ScoreManager.instance.totalElixir);
        Assert.Equal("20/20", world.Text("Elixir Text"));
        Assert.Equal(new[] { "start 1" }, world.ProgressionEvents());
    }

    [Fact]
    public void PlaySwapsTheMenuForTheGameplayScreenOnlyOnce()
    {
        using var world = new GameWorld();
        Assert.True(world.Shown("Main Menu"));
        Assert.False(world.Shown("Gameplay"));

        world.Click("Play Button");

        Assert.False(world.Shown("Main Menu"));
        Assert.True(world.Shown("Gameplay"));
        Assert.True(world.Shown("Demo"));
        Assert.Equal(GameState.running, GameManager.instance.gameState);
        Assert.False(world.Shown("Start Battle Button"));

        // A second press finds the run already going.
        UI.UiManager.instance.OnPlay();
        Assert.Equal(GameState.running, GameManager.instance.gameState);
        // The camera flag is read after 0.6 seconds of play, not straight after the click.
        world.TickSeconds(0.6f);
        Assert.True(GameStatic.isCameraLocated);
    }

    [Fact]
    public void TheDemoHintShowsOnlyOnTheFirstLevel()
    {
        // At levelno 1 the upgrade tutorial would open unless it is stored as over, so that key is
        // set as well.
        using var world = new GameWorld(("levelno", 1), ("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        // Reads the object's own flag, so a hidden parent cannot make this pass.
        Assert.False(world.Object("Demo").activeSelf);
    }
}
