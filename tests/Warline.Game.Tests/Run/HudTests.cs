/*
 * Checks what the labels and buttons show for a given store. Each test seeds preferences through
 * the GameWorld constructor, which loads the scene and runs one frame, and then reads texts and
 * components by object name. Tests about troop cards and speed click Play Button first. Where
 * grouping matters, the culture scope opens before the world, so the labels are first written
 * under the tested culture.
 */
using Warline.Game.Economy;
using Warline.Game.UI;
using Warline.Platform.UI;

namespace Warline.Game.Tests.Run;

public class HudTests
{
    [Theory]
    [InlineData("en-US", 1234, "1,234")]
    [InlineData("de-DE", 1234, "1.234")]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("en-US", 999, "999")]
    public void TheCoinCounterGroupsThousandsTheWayThePlayersCultureDoes(string culture, int coins, string shown)
    {
        using var scope = new CultureScope(culture);
        using var world = new GameWorld(("coins", coins));
        Assert.Equal(shown, world.Text("Coin Text"));

        // A zero update must leave the text as it was, which checks the label both as loaded and
        // after an explicit update.
        ScoreManager.instance.UpdateCoin(0);
        Assert.Equal(shown, world.Text("Coin Text"));
    }

    [Fact]
    public void PricesAreGroupedAndCaptionsArePlain()
    {
        using var culture = new CultureScope("de-DE");
        using var world = new GameWorld(("elixirPrice", 12800), ("powerUpLevel", 1200), ("totalPowerUp", 1200), ("totalElixir", 1500));
        // The price 12800 gets the German point and the caption's 1200 does not. The elixir label
        // mixes both: its first number is grouped, its second is plain.
        Assert.Equal("12.800", world.Text("Energy Price"));
        Assert.Equal("1200+ Power", world.Text("Power Caption"));
        Assert.Equal("1.500/1500", world.Text("Elixir Text"));
    }

    /// <summary>
    /// Stored levelno counts from zero, so 4 is the level shown as 5, one short of the archer.
    /// </summary>
    [Theory]
    [InlineData(4, false, false, false)]
    [InlineData(5, true, false, false)]
    [InlineData(10, true, true, false)]
    [InlineData(15, true, true, true)]
    public void TroopButtonsUnlockByLevelNumber(int levelno, bool archer, bool viking, bool cavalry)
    {
        using var world = new GameWorld(("levelno", levelno), ("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        foreach (var (name, open) in new[] { ("Archer", archer), ("Viking", viking), ("Cavalry", cavalry) })
        {
            var button = world.Object(name + " Button");
            Assert.Equal(open, button.GetComponent<Button>()!.interactable);
            Assert.Equal((open ? "portrait" : "silhouette") + "/templates/units/Player" + name, button.GetComponent<Image>()!.sprite!.texture);
        }
        Assert.True(world.Object("Spearman Button").GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void SpeedCyclesThroughZeroAndShowsTheFactor()
    {
        using var world = new GameWorld();
        world.Click("Play Button");
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            world.Click("Speed Button");
            seen.Add(world.Text("Speed Text"));
        }
        // After 4 comes 0, not 1, so six clicks end on 2, and UiManager's factor has to agree with
        // the label.
        Assert.Equal(new[] { "2", "3", "4", "0", "1", "2" }, seen);
        Assert.Equal(2, UiManager.instance.speedFactor);
    }

    [Fact]
    public void FivePressesOnTheHiddenButtonOpenTheDebugPanel()
    {
        using var world = new GameWorld();
        for (int i = 0; i < 4; i++) world.Click("Secret Button");
        Assert.False(world.Shown("Secret Panel"));
        world.Click("Secret Button");
        Assert.True(world.Shown("Secret Panel"));
    }

    [Fact]
    public void TroopButtonsSelectTheirKindAndShowTheCosts()
    {
        using var world = new GameWorld(("levelno", 20), ("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        Assert.Equal(new[] { "1", "3", "2", "6" }, new[] { "Archer Cost", "Viking Cost", "Spearman Cost", "Cavalry Cost" }.Select(world.Text));
        // The spearman is outlined before a card is clicked, so the click below has to move the
        // outline, not add a second one.
        Assert.True(world.Object("Spearman Button").GetComponent<Outline>()!.enabled);

        world.Click("Viking Button");

        Assert.True(world.Object("Viking Button").GetComponent<Outline>()!.enabled);
        Assert.False(world.Object("Spearman Button").GetComponent<Outline>()!.enabled);
    }
}
