/*
 * Covers the energy, gold and power upgrades: what they cost, what they raise, and how the
 * tutorial around them ends. Purchases go through the HUD buttons or straight into ScoreManager,
 * and the results are read from the stored preferences, the live managers and the labels. The
 * store and the live values are checked separately, since a purchase must change both and a reload
 * starts from the store alone.
 */
using Warline.Game.Economy;
using Warline.Game.Flow;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Run;

public class UpgradeTests
{
    static bool Interactable(GameWorld world, string name) => world.Object(name).GetComponent<Button>()!.interactable;

    [Fact]
    public void TwoEnergyPurchasesDoubleThePriceAndGrowTheBudgetOnScreen()
    {
        // Exactly enough for two purchases: 100 for the first and 200 for the second leave 0. The
        // budget grows by 5 each time, from 20 to 25 to 30.
        using var world = new GameWorld(("coins", 300));

        world.Click("Energy Button");
        Assert.Equal(200, world.Prefs.GetInt("elixirPrice"));
        Assert.Equal("10+ Energy", world.Text("Energy Caption"));
        Assert.Equal("25/25", world.Text("Elixir Text"));
        world.Click("Energy Button");

        Assert.Equal(0, world.Prefs.GetInt("coins"));
        // The stored balance is already 0 here, while the label still needs time to catch up.
        world.TickSeconds(1.5f);   // the label counts down to the new balance
        Assert.Equal("0", world.Text("Coin Text"));
        Assert.Equal(30, world.Prefs.GetInt("totalElixir"));
        Assert.Equal(3, world.Prefs.GetInt("elixirLevel"));
        Assert.Equal(400, world.Prefs.GetInt("elixirPrice"));
        Assert.Equal("15+ Energy", world.Text("Energy Caption"));
        Assert.Equal("400", world.Text("Energy Price"));
        Assert.Equal(30, GameController.instance.totalElixir);
        Assert.Equal(30, GameController.instance.totalElixirSave);
        Assert.Equal("30/30", world.Text("Elixir Text"));
        Assert.False(Interactable(world, "Energy Button"));
        // Gold still costs its first price, but with no coins left its button has to go dead too.
        Assert.False(Interactable(world, "Gold Button"));
    }

    [Fact]
    public void GoldAndPowerPurchasesRaiseTheirLinesAndStayAfterAReload()
    {
        // Each upgrade keeps its own price, so both purchases cost 100 and leave 50.
        using var world = new GameWorld(("coins", 250));
        world.Click("Gold Button");
        world.Click("Power Button");
        Assert.Equal(50, world.Prefs.GetInt("coins"));
        Assert.Equal(10, world.Prefs.GetInt("totalEarnedGold"));
        Assert.Equal(2, world.Prefs.GetInt("earnedGoldLevel"));
        Assert.Equal(2, world.Prefs.GetInt("powerUpLevel"));
        Assert.Equal(2, world.Prefs.GetInt("totalPowerUp"));

        // The reload rebuilds the HUD from the store, so the captions and prices below prove that
        // the purchases were saved.
        world.Engine.Scenes.ReloadActive();
        world.Tick(2);

        Assert.Equal("10+ Gold", world.Text("Gold Caption"));
        Assert.Equal("200", world.Text("Gold Price"));
        Assert.Equal("2+ Power", world.Text("Power Caption"));
        Assert.Equal("200", world.Text("Power Price"));
        Assert.Equal("50", world.Text("Coin Text"));
    }

    [Fact]
    public void AnUnaffordablePurchaseChangesNothing()
    {
        // One coin short of the first price of 100.
        using var world = new GameWorld(("coins", 99));
        // Calling the methods directly goes past the disabled buttons, so the methods themselves
        // must refuse.
        ScoreManager.instance.UpgradeElixir();
        ScoreManager.instance.UpgradeEarnedGold();
        ScoreManager.instance.UpgradePowerUp();
        Assert.Equal(99, world.Prefs.GetInt("coins"));
        // A missing key shows that not even the old price was written back.
        Assert.False(world.Prefs.HasKey("elixirPrice"));
        Assert.Equal(20, GameController.instance.totalElixir);
    }

    /// <summary>
    /// 1,073,741,823 doubled is 2,147,483,646 and still fits; one more doubles to 2,147,483,648,
    /// past the largest int, and is held at int.MaxValue instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(100, 200)]
    [InlineData(1_073_741_823, 2_147_483_646)]
    [InlineData(1_073_741_824, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void ADoubledPriceStopsAtTheLargestInteger(int stored, int next)
    {
        // The largest balance pays for even the largest price, so the purchase goes through in
        // each case.
        using var world = new GameWorld(("coins", int.MaxValue), ("elixirPrice", stored));
        world.Click("Energy Button");
        Assert.Equal(next, world.Prefs.GetInt("elixirPrice"));
        Assert.Equal(next, ScoreManager.instance.currentElixirPrice);
        Assert.True(ScoreManager.instance.currentElixirPrice > 0);
    }

    [Fact]
    public void StoredZeroesAreSeededAgainAndUpdateElixirAddsToTheStoreOnly()
    {
        // A stored zero is treated like a missing key and gets the starting value.
        using var world = new GameWorld(("totalEarnedGold", 0), ("totalPowerUp", 0));
        Assert.Equal(5, world.Prefs.GetInt("totalEarnedGold"));
        Assert.Equal(1, world.Prefs.GetInt("totalPowerUp"));

        ScoreManager.instance.UpdateElixir(3);
        // Nothing was stored under this key, so adding 3 gives 3 and not 23; the live budget stays
        // at 20.
        Assert.Equal(3, world.Prefs.GetInt("totalElixir"));
        Assert.Equal(20, ScoreManager.instance.totalElixir);
    }

    /// <summary>
    /// Both conditions must hold: levelno 1, which is the second level, and a tutorial not yet
    /// over.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, false)]
    public void TheUpgradeTutorialShowsOnTheSecondLevelUntilItIsOver(int levelno, int over, bool shown)
    {
        using var world = new GameWorld(("levelno", levelno), ("isTutorailUpgradeOver", over));
        Assert.Equal(shown, world.Shown("Upgrade Tutorial Panel"));
    }

    [Fact]
    public void ATutorialPurchaseEndsTheTutorialOnlyWhenItGoesThrough()
    {
        // 60 coins do not cover the price of 100, so the first click must leave the tutorial open
        // and its flag unwritten.
        using var world = new GameWorld(("levelno", 1), ("coins", 60));
        world.Click("Gold Tutorial Button");
        Assert.True(world.Shown("Upgrade Tutorial Panel"));
        Assert.False(world.Prefs.HasKey("isTutorailUpgradeOver"));

        // Brings the balance to 120; the purchase then leaves 20.
        ScoreManager.instance.UpdateCoin(60);
        world.Click("Gold Tutorial Button");

        Assert.False(world.Shown("Upgrade Tutorial Panel"));
        Assert.Equal(1, world.Prefs.GetInt("isTutorailUpgradeOver"));
        Assert.Equal(20, world.Prefs.GetInt("coins"));
        Assert.Equal("10+ Gold", world.Text("Gold Caption"));
    }
}
