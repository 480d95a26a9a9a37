/*
 * Checks the elixir budget that pays for troops, and the text, bar and edge marker that show it.
 * GameController changes the budget through GiveTroop and takeBackSoldier. The text and
 * UiManager's fill target follow at once, while the bar eases towards the target over the next
 * frames. Tests that read the bar or its marker therefore step time first.
 */
using Warline.Game.Flow;
using Warline.Game.UI;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Run;

public class ElixirBudgetTests
{
    /// <summary>
    /// The first row spends 3 × 3 of 20, leaving 11, and 11/20 = 0.55. The third spends nothing and
    /// shows that only the remaining amount gets a thousands separator.
    /// </summary>
    [Theory]
    [InlineData(20, 3, 3, "11/20", 0.55f)]
    [InlineData(20, 20, 1, "0/20", 0f)]
    [InlineData(2000, 0, 1, "2,000/2000", 1f)]
    [InlineData(35, 7, 2, "21/35", 0.6f)]
    public void SpendingMovesTheTextAndTheBar(int budget, int cost, int troops, string text, float fraction)
    {
        // The separator in "2,000" depends on the culture, so it is fixed here to give the same
        // text on every machine.
        using var culture = new CultureScope("en-US");
        using var world = new GameWorld(("totalElixir", budget));
        world.Click("Play Button");

        for (int i = 0; i < troops; i++) Assert.True(GameController.instance.GiveTroop(cost));
        world.TickSeconds(1f);

        Assert.Equal(text, world.Text("Elixir Text"));
        Assert.Equal(fraction, UiManager.instance.elixirFillTarget, 5);
        Assert.Equal(fraction, world.Object("Elixir Bar Fill").GetComponent<Image>()!.fillAmount, 3);
    }

    [Fact]
    public void ARefusedTroopSpendsNothing()
    {
        using var world = new GameWorld(("totalElixir", 20));
        var gc = GameController.instance;

        for (int i = 0; i < 6; i++) Assert.True(gc.GiveTroop(3));
        // Six troops at 3 cost 18 and leave 2, which is too little for a seventh; the refusal must
        // leave that 2 untouched.
        Assert.False(gc.GiveTroop(3));

        Assert.Equal(2, gc.totalElixir);
        Assert.Equal(20, gc.totalElixirSave);
        Assert.Equal("2/20", world.Text("Elixir Text"));
        Assert.Equal(0.1f, UiManager.instance.elixirFillTarget, 5);
    }

    [Fact]
    public void ARefundMayLiftTheBudgetAboveItsStart()
    {
        using var world = new GameWorld(("totalElixir", 20));
        var gc = GameController.instance;
        gc.GiveTroop(1);

        // 20 - 1 + 6 = 25, more than the starting 20. Neither the budget nor the fill target is
        // capped, so the target becomes 25/20 = 1.25.
        gc.takeBackSoldier(6);

        Assert.Equal(25, gc.totalElixir);
        Assert.Equal("25/20", world.Text("Elixir Text"));
        Assert.Equal(1.25f, UiManager.instance.elixirFillTarget, 5);
    }

    [Fact]
    public void TheEdgeMarkerSitsAtTheEndOfTheFillAndHidesWhenEmpty()
    {
        using var world = new GameWorld(("totalElixir", 20));
        world.Click("Play Button");
        var fill = world.Object("Elixir Bar Fill");
        var edge = world.Object("Elixir Bar Edge");
        float width = fill.GetComponent<Image>()!.rectTransform.rect.width;
        float margin = fill.GetComponent<DetectFillAmountEgde>()!.EdgeMargin;

        GameController.instance.GiveTroop(5);
        world.TickSeconds(1f);
        Assert.True(edge.activeSelf);
        // 15 of 20 left fills 0.75 of the bar, and the marker sits its margin short of that end.
        Assert.Equal(0.75f * width - margin, edge.transform.localPosition.X, 1);

        // Easing alone would stall a hair above empty and leave the marker showing for good.
        GameController.instance.GiveTroop(15);
        world.TickSeconds(2f);
        // Compared without a tolerance: the bar has to reach exactly zero for the marker to hide.
        Assert.Equal(0f, fill.GetComponent<Image>()!.fillAmount);
        Assert.False(edge.activeSelf);
    }
}
