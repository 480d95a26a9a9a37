/*
 * Checks the stored level layouts for rules that the battle and the difficulty curve rely on. Each
 * test creates a GameWorld and then loads Levels/Level1 up to LevelManager.TemplateCount through
 * Resources, inspecting the templates themselves without instantiating them. Because layouts are
 * stored inactive, the searches for units have to include inactive objects.
 */
using Warline.Game.Flow;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Scenes;
using static Warline.Game.Units.CharacterController;

namespace Warline.Game.Tests.Run;

/// <summary>The shipped level layouts, read the way level selection reads them.</summary>
public class LevelDataTests
{
    /// <summary>
    /// Starts every kind at zero, so a kind the level lacks reads as 0 instead of a missing key.
    /// </summary>
    static Dictionary<CharacterType, int> Mix(GameObject level)
    {
        var mix = Enum.GetValues<CharacterType>().ToDictionary(k => k, _ => 0);
        foreach (var unit in level.GetComponentsInChildren<CharacterController>(includeInactive: true))
            mix[unit.characterType]++;
        return mix;
    }

    [Fact]
    public void EveryLayoutHoldsEnemiesThatPayAndStartAsleep()
    {
        using var world = new GameWorld();
        for (int n = 1; n <= LevelManager.TemplateCount; n++)
        {
            var level = Resources.Load("Levels/Level" + n);
            Assert.True(level is not null, $"Levels/Level{n} is missing");
            Assert.False(level!.activeSelf, $"Level{n} must be stored inactive");
            var units = level.GetComponentsInChildren<CharacterController>(includeInactive: true);
            Assert.NotEmpty(units);
            foreach (var unit in units)
            {
                var where = $"Level{n}/{unit.name}";
                Assert.Equal("Enemy", unit.tag);
                Assert.Equal(ArmyType.Enemy, unit.armyType);
                Assert.False(unit.enabled, where + " must wait for the battle");
                // The bonus is looked up by the object's name, so renaming a unit in a layout can
                // change what it pays.
                Assert.True(KillBonus(unit.name) > 0, where + " pays no kill coins");
                Assert.False(unit.GetComponent<Rigidbody>()!.isKinematic, where + " could never walk");
                var p = unit.transform.position;
                // The enemy's half lies towards positive Z, while GameWorld places player troops
                // at Z -7.
                Assert.True(p.Z > 2f && Math.Abs(p.X) < 16f, $"{where} stands at {p}, off the enemy's half");
            }
        }
    }

    [Fact]
    public void LayoutsGrowFromAHandfulOfSpearmenToEveryKind()
    {
        using var world = new GameWorld();
        var first = Mix(Resources.Load("Levels/Level1")!);
        // Spearmen equal to the total means that no other kind is present.
        Assert.Equal(first[CharacterType.Spearman], first.Values.Sum());
        Assert.InRange(first[CharacterType.Spearman], 5, 8);

        // Levels 6 and 11 are also where the player's archer and viking unlock, at stored levelno
        // 5 and 10.
        Assert.True(Mix(Resources.Load("Levels/Level6")!)[CharacterType.archer] > 0);
        Assert.True(Mix(Resources.Load("Levels/Level11")!)[CharacterType.viking] > 0);
        var last = Mix(Resources.Load("Levels/Level35")!);
        Assert.All(last, kind => Assert.True(kind.Value > 0, $"Level35 has no {kind.Key}"));
        Assert.True(last.Values.Sum() > 2 * first.Values.Sum());
    }

    [Fact]
    public void ArchersStandBehindTheFrontLine()
    {
        using var world = new GameWorld();
        for (int n = 1; n <= LevelManager.TemplateCount; n++)
        {
            var units = Resources.Load("Levels/Level" + n)!.GetComponentsInChildren<CharacterController>(includeInactive: true);
            var archers = units.Where(u => u.characterType == CharacterType.archer).ToList();
            var front = units.Where(u => u.characterType is CharacterType.Spearman or CharacterType.viking).ToList();
            // Without both groups there is nothing to compare, and Min would throw on an empty
            // list.
            if (archers.Count == 0 || front.Count == 0) continue;
            // Only the foremost of each group counts, a smaller Z being nearer the player: archers
            // from 8 with spearmen at 6 and 10 pass, since 8 > 6.
            Assert.True(archers.Min(a => a.transform.position.Z) > front.Min(f => f.transform.position.Z), $"Level{n}");
        }
    }
}
