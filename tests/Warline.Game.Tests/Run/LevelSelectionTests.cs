/*
 * Checks how the stored level index chooses the layout, the ground and the scenery, and what a
 * scene load resets. Most tests seed levelno and inspect the scene that GameWorld has loaded; one
 * drives LevelManager directly through its test switch.
 */
using Warline.Game.Flow;
using Warline.Platform.Rendering;

namespace Warline.Game.Tests.Run;

public class LevelSelectionTests
{
    /// <summary>
    /// There are 35 templates: index 35 wraps to Level1 while the label says 36, and 69 leaves 34,
    /// which is Level35.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(34, 35)]
    [InlineData(35, 1)]
    [InlineData(69, 35)]
    public void TheStoredIndexPicksTheTemplateWhileTheLabelKeepsCounting(int levelno, int template)
    {
        using var world = new GameWorld(("levelno", levelno), ("isTutorailUpgradeOver", 1));

        Assert.Equal($"Level{template}(Clone)", LevelManager.instance.currentLevel.name);
        Assert.True(LevelManager.instance.currentLevel.activeSelf);
        Assert.Equal($"Level {levelno + 1}", world.Text("Level Text"));
        Assert.NotEmpty(Platform.Core.GameObject.FindGameObjectsWithTag("Enemy"));
    }

    /// <summary>
    /// The rows fit a cycle of three: 5 leaves 2 for snow, and 6 leaves 0 for grass again.
    /// </summary>
    [Theory]
    [InlineData(0, "Grass", "Scenery Forest")]
    [InlineData(1, "Sand", "Scenery Rocks")]
    [InlineData(5, "Snow", "Scenery Camp")]
    [InlineData(6, "Grass", "Scenery Forest")]
    public void GroundAndSceneryCycleByTheLevelIndex(int levelno, string material, string scenery)
    {
        using var world = new GameWorld(("levelno", levelno), ("isTutorailUpgradeOver", 1));

        Assert.Equal(material, world.Object("Battlefield Ground").GetComponent<MeshRenderer>()!.material.name);
        foreach (var variant in new[] { "Scenery Forest", "Scenery Rocks", "Scenery Camp" })
            Assert.Equal(variant == scenery, world.Object(variant).activeSelf);
    }

    [Fact]
    public void TheTestSwitchKeepsTheScenesIndexAndStillStoresTheAdvance()
    {
        using var world = new GameWorld(("levelno", 20));
        var manager = LevelManager.instance;
        manager.isTest = true;
        manager.levelno = 3;
        // With isTest set, the field's 3 must win over the stored 20. Completing the level then
        // stores the field plus one, which replaces the 20.
        manager.SelectLevel();
        Assert.Equal("Level4(Clone)", manager.currentLevel.name);

        manager.LevelComplete();

        Assert.Equal(4, world.Prefs.GetInt("levelno"));
    }

    [Fact]
    public void EarningsLeftByAnEarlierRunAreClearedWhenTheLevelLoads()
    {
        using var world = new GameWorld();
        // The value is static and outlives the scene, so only the reload can bring it back to
        // zero.
        GameStatic.earnedGold = 55;
        world.Engine.Scenes.ReloadActive();
        world.Tick(2);
        Assert.Equal(0, GameStatic.earnedGold);
    }
}
