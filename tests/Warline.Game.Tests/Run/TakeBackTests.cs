/*
 * Covers the take-back button of the drawing phase, which removes placed troops from the newest to
 * the oldest and returns a fixed amount of elixir for each. The tests place troops straight into
 * the world, set the elixir by hand, and then press the button or call UiManager. Removal is
 * checked through IsAlive and the "Knight" tag, the refund through GameController.totalElixir.
 */
using Warline.Game.Draw;
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Run;

public class TakeBackTests
{
    [Fact]
    public void TakeBackRemovesTheTroopsPlacedLastFirstWithTheirKindsRefund()
    {
        using var world = new GameWorld(("totalElixir", 40));
        world.Click("Play Button");
        var spearman = world.PlaceTroop("PlayerSpearman", -2f);
        var cavalry = world.PlaceTroop("PlayerCavalry", 0f);
        var viking = world.PlaceTroop("PlayerViking", 2f);
        // Set by hand so that the sums below do not depend on what placing did to the budget: 10 +
        // 3 for the viking is 13, then + 6 for the cavalry is 19.
        GameController.instance.totalElixir = 10;
        world.Tick();

        world.Click("Take Back Button");
        Assert.False(viking.IsAlive());
        Assert.True(cavalry.IsAlive());
        Assert.Equal(13, GameController.instance.totalElixir);

        world.Click("Take Back Button");
        Assert.False(cavalry.IsAlive());
        Assert.True(spearman.IsAlive());
        Assert.Equal(19, GameController.instance.totalElixir);
    }

    [Fact]
    public void TakingBackTheOnlyTroopHidesStartBattleAndLetsTheNextPlacementShowItAgain()
    {
        using var world = new GameWorld();
        world.Click("Play Button");
        world.PlaceTroop("PlayerSpearman");
        var drawer = world.Object("Army Draw Controller").GetComponent<ArmyDrawController>()!;
        // Puts the drawer and the button in the state of a finished placement; taking back the
        // last troop has to undo both.
        drawer.once = true;
        GameController.instance.startBattleButton.SetActive(true);
        world.Tick();

        world.Click("Take Back Button");

        Assert.False(world.Shown("Start Battle Button"));
        Assert.False(drawer.once);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Knight"));

        // Nothing left to take back: nothing changes.
        int before = GameController.instance.totalElixir;
        world.Click("Take Back Button");
        Assert.Equal(before, GameController.instance.totalElixir);
    }

    [Fact]
    public void TwoTakeBacksInOneFrameRemoveTwoTroopsAndRefundEachOnce()
    {
        using var world = new GameWorld(("totalElixir", 40));
        world.Click("Play Button");
        var first = world.PlaceTroop("PlayerSpearman", -2f);
        var second = world.PlaceTroop("PlayerCavalry", 2f);
        GameController.instance.totalElixir = 10;
        world.Tick();

        // Direct calls with no tick between them, so both run in one frame and the second must
        // skip the troop the first has just removed.
        UiManager.instance.takeBackSoldier();
        UiManager.instance.takeBackSoldier();
        world.Tick();

        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
        Assert.Equal(10 + 6 + 2, GameController.instance.totalElixir);
    }

    /// <summary>
    /// The lookup is case-sensitive: "Spearman" refunds 2 but "spearman" 0. The names must be kept
    /// exactly as spelled here.
    /// </summary>
    [Theory]
    [InlineData("viking", 3)]
    [InlineData("Calvary", 6)]
    [InlineData("archer", 1)]
    [InlineData("Spearman", 2)]
    [InlineData("spearman", 0)]
    [InlineData("", 0)]
    public void RefundsAreFixedByTheKindsName(string kind, int refund) => Assert.Equal(refund, UiManager.RefundFor(kind));
}
