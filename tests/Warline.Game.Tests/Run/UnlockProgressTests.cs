/*
 * Checks the new-unit panel on the level-complete screen, where won levels fill up the picture of
 * the next unit. Each test stores a level index, wins that level and lets time run until the
 * screen opens and its percentage counts up. The text, the picture's fill and the script's target
 * must agree, both in the first frame and at the end of the count.
 */
using Warline.Game.Economy;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Run;

public class UnlockProgressTests
{
    /// <summary>
    /// Five levels make one unit: index / 5 picks it and index % 5 + 1 fifths is the target. Index
    /// 7 gives 7 / 5 = 1, the Viking, and 7 % 5 = 2, so the count goes from 40% to 60% and its
    /// first step reads 41%.
    /// </summary>
    [Theory]
    [InlineData(0, "Archer", "1%", "20%", 0.2f)]
    [InlineData(4, "Archer", "81%", "100%", 1f)]
    [InlineData(5, "Viking", "1%", "20%", 0.2f)]
    [InlineData(7, "Viking", "41%", "60%", 0.6f)]
    [InlineData(14, "Cavalry", "81%", "100%", 1f)]
    public void EachWonLevelCountsAFifthOfTheNextUnitUpToItsTarget(int wonIndex, string unit, string firstStep, string to, float target)
    {
        using var world = new GameWorld(("levelno", wonIndex), ("isTutorailUpgradeOver", 1));
        world.WinLevel();
        // Must land after the screen has opened but before the count's second step, or the
        // first-step text below no longer matches.
        world.TickSeconds(2.52f);
        var picture = world.Object("New Unit Picture").GetComponent<Image>()!;
        Assert.True(world.Shown("New Unit Panel"));
        // The count-up takes its first step as the screen opens.
        Assert.Equal(firstStep, world.Text("New Unit Percent"));
        Assert.Equal("silhouette/templates/units/Player" + unit, world.Object("New Unit Silhouette").GetComponent<Image>()!.sprite!.texture);
        Assert.Equal("portrait/templates/units/Player" + unit, picture.sprite!.texture);

        world.TickSeconds(0.5f);
        // Halfway through, the fill lies strictly between the previous fifth and the target, for
        // index 7 between 0.4 and 0.6.
        Assert.True(picture.fillAmount > target - 0.2f && picture.fillAmount < target);

        world.TickSeconds(1.5f);
        Assert.Equal(to, world.Text("New Unit Percent"));
        // Compared without tolerance: the count has to stop exactly on the target.
        Assert.Equal(target, picture.fillAmount);
        Assert.Equal(target, world.Object("Level Complete").GetComponent<NewCharacterScript>()!.percentage);
    }

    /// <summary>
    /// From index 15 on no unit is left, so the panel is hidden and the progress stays at 100%.
    /// </summary>
    [Theory]
    [InlineData(7, true, "41%", 0.41f)]
    [InlineData(0, true, "1%", 0.01f)]
    [InlineData(15, false, "100%", 1f)]
    [InlineData(40, false, "100%", 1f)]
    public void TheScreensFirstDrawnFrameAlreadyShowsTheLevelsProgress(int wonIndex, bool panelShown, string text, float fill)
    {
        using var world = new GameWorld(("levelno", wonIndex), ("isTutorailUpgradeOver", 1));
        world.WinLevel();
        // The frame in which the screen opens is the first one drawn with it.
        Assert.True(world.Host.TickUntil(() => world.Shown("Level Complete"), 600), "the level-complete screen never opened");

        // Read without another tick, so a value filled in one frame late would fail here.
        Assert.Equal(panelShown, world.Shown("New Unit Panel"));
        Assert.Equal(text, world.Text("New Unit Percent"));
        Assert.Equal(fill, world.Object("New Unit Picture").GetComponent<Image>()!.fillAmount, 3);
    }

    [Fact]
    public void PastTheLastUnitThePanelHidesAndTheCoinsMoveToTheMiddle()
    {
        using var world = new GameWorld(("levelno", 15), ("isTutorailUpgradeOver", 1));
        world.WinLevel();
        world.TickSeconds(2.6f);

        Assert.False(world.Shown("New Unit Panel"));
        Assert.Equal("100%", world.Text("New Unit Percent"));
        Assert.Equal(1f, world.Object("New Unit Picture").GetComponent<Image>()!.fillAmount);
        // The hidden picture still carries the last unit.
        Assert.Equal("portrait/templates/units/PlayerCavalry", world.Object("New Unit Picture").GetComponent<Image>()!.sprite!.texture);
        var coins = world.Object("Earned Coins").transform.localPosition;
        Assert.Equal(0f, coins.X);
        Assert.Equal(0f, coins.Y);
    }
}
