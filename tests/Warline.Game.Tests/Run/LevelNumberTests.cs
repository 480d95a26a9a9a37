/*
 * Plays levels at both ends of the integer range and checks that the label, the store, the
 * progression events, the chosen template and the enemies' health stay right. One test wins a
 * level and continues to the next. The other starts a battle and compares each enemy's health with
 * a bonus computed in floating point, which cannot wrap.
 */
using Warline.Game.Flow;
using Warline.Game.Units;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Run;

/// <summary>The level number at the ends of what the store can hold: shown, reported and advanced without wrapping.</summary>
public class LevelNumberTests
{
    /// <summary>
    /// The label is stored plus one, held at int.MaxValue. In the third row the win stores
    /// int.MaxValue, and since one more cannot be held, the next label repeats the same number.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 2)]
    [InlineData(34, 35, 35, 36)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_level_is_shown_won_and_followed_by_the_right_number(int stored, int shown, int storedAfter, int shownAfter)
    {
        using var world = new GameWorld(("levelno", stored), ("isTutorailUpgradeOver", 1));
        string Label(int n) => "Level " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Label(shown), world.Text("Level Text"));
        world.WinLevel();
        Assert.Equal(storedAfter, world.Prefs.GetInt("levelno"));
        world.TickSeconds(2.6f + 3f);
        world.Click("Continue Button");
        world.Tick();

        Assert.Equal(Label(shownAfter), world.Text("Level Text"));
        string n = shown.ToString(System.Globalization.CultureInfo.InvariantCulture), next = shownAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { "start " + n, "complete " + n, "start " + next }, world.ProgressionEvents());
        // The template comes from the stored index, not the label: after the second row's win the
        // index is 35, which wraps round to Level1.
        Assert.Equal(LevelManager.TemplatePath(storedAfter) + "(Clone)", "Levels/" + LevelManager.instance.currentLevel.name);
    }

    [Theory]
    [InlineData(34)]
    [InlineData(429_496_730)]   // the first level whose bonus passes what a whole number holds
    [InlineData(int.MaxValue)]
    public void The_enemies_bonus_health_grows_with_the_level_and_never_turns_into_a_loss(int stored)
    {
        using var world = new GameWorld(("levelno", stored), ("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        // Without a troop the level would fail as soon as the battle starts.
        world.PlaceTroop("PlayerSpearman");
        world.Tick();
        GameController.instance.StartBattle();
        world.Tick();
        // Twenty-five more for every five levels behind.
        double bonus = stored / 5 * 25.0;
        var enemies = GameObject.FindGameObjectsWithTag("Enemy");
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e =>
        {
            var health = e.GetComponent<HealthSystem>()!;
            // For 34 the bonus is 6 * 25 = 150. For 429,496,730 it is 85,899,346 * 25 =
            // 2,147,483,650, just above int.MaxValue, so a wrapped sum would fall far below it.
            // The factor 0.999 allows for rounding.
            Assert.True(health.health >= bonus * 0.999 && health.FullHealth >= bonus * 0.999, $"{e.name}: {health.health} of {health.FullHealth}");
        });
    }
}
