/*
 * Follows a level from Play to its verdict and on to the next or the same level.
 * GameWorld.WinLevel or a direct StartBattle brings the verdict about, and the tests then check
 * the game state, the stored levelno and coins, the visible screens and the progression events.
 * Time matters: the store changes with the verdict, while the victory screen opens later.
 */
using Warline.Game.Flow;
using Warline.Platform.Core;

namespace Warline.Game.Tests.Run;

public class LevelFlowTests
{
    [Fact]
    public void AVictoryStoresTheNextLevelAtOnceAndOpensTheScreenTwoAndAHalfSecondsLater()
    {
        using var world = new GameWorld(("levelno", 4), ("isTutorailUpgradeOver", 1));

        world.WinLevel();

        Assert.Equal(5, world.Prefs.GetInt("levelno"));
        Assert.False(world.Shown("Level Complete"));
        // Stopping at 2.4 and then 2.6 seconds brackets the delay of two and a half.
        world.TickSeconds(2.4f);
        Assert.False(world.Shown("Level Complete"));
        Assert.True(world.Shown("Gameplay"));
        world.TickSeconds(0.2f);
        Assert.True(world.Shown("Level Complete"));
        Assert.False(world.Shown("Gameplay"));
        Assert.True(world.Shown("Level Complete Effect"));
    }

    [Fact]
    public void BothArmiesGoneInOneFrameIsOneVictoryAndNoFailure()
    {
        using var world = new GameWorld();
        // WinLevel places no troop, so both armies are empty when the battle starts, and victory
        // has to take precedence.
        world.WinLevel();

        // Later verdicts in the same run change nothing.
        GameManager.instance.LevelComplete();
        GameManager.instance.LevelFailed();
        // Longer than the victory delay, so a second verdict would have had time to show its
        // screen.
        world.TickSeconds(4f);

        Assert.Equal(new[] { "start 1", "complete 1" }, world.ProgressionEvents());
        Assert.Equal(1, world.Prefs.GetInt("levelno"));
        Assert.Equal(GameState.levelComplete, GameManager.instance.gameState);
        Assert.False(world.Shown("Level Failed"));
        Assert.True(world.Shown("Level Complete"));
    }

    [Fact]
    public void LosingTheLastTroopAfterTheStartFailsTheLevelAndPaysItsEarnings()
    {
        using var world = new GameWorld(("levelno", 2), ("coins", 10), ("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        // A standing troop keeps the level running once the battle starts; destroying it later is
        // what loses the level.
        var troop = world.PlaceTroop("PlayerSpearman");
        world.Tick();
        GameController.instance.StartBattle();
        world.Tick();
        Assert.Equal(GameState.running, GameManager.instance.gameState);

        // Set by hand in place of kills: 10 stored coins plus 30 make the 40 expected below, and
        // the earnings must then be back at zero.
        GameStatic.earnedGold = 30;
        EngineObject.Destroy(troop);
        world.Tick(2);

        Assert.Equal(GameState.levelFail, GameManager.instance.gameState);
        Assert.True(world.Shown("Level Failed"));
        Assert.False(world.Shown("Gameplay"));
        world.TickSeconds(1.5f);   // the label counts up to the new balance
        Assert.Equal("40", world.Text("Coin Text"));
        Assert.Equal(40, world.Prefs.GetInt("coins"));
        Assert.Equal(0, GameStatic.earnedGold);
        Assert.Equal(2, world.Prefs.GetInt("levelno"));
        Assert.Equal(new[] { "start 3", "fail 3" }, world.ProgressionEvents());
    }

    [Fact]
    public void NoTroopBeforeTheBattleStartsIsNotADefeat()
    {
        using var world = new GameWorld();
        world.Click("Play Button");
        // The field has no troops, but the battle has not started, so no verdict may fall.
        world.TickSeconds(1f);
        Assert.Equal(GameState.running, GameManager.instance.gameState);
    }

    [Fact]
    public void RetryReplaysTheSameLevelAndContinueGoesOn()
    {
        using var world = new GameWorld(("levelno", 2), ("isTutorailUpgradeOver", 1));
        world.Click("Play Button");
        // Started without a troop while enemies stand, so the next frame fails the level and
        // brings up Retry.
        GameController.instance.StartBattle();
        world.Tick();
        world.Click("Retry Button");
        world.Tick();
        Assert.Equal("Level3(Clone)", LevelManager.instance.currentLevel.name);

        world.WinLevel();
        world.TickSeconds(2.6f + 3f);
        world.Click("Continue Button");
        world.Tick();

        Assert.Equal("Level4(Clone)", LevelManager.instance.currentLevel.name);
        Assert.Equal("Level 4", world.Text("Level Text"));
        // Events carry the shown number, one above the stored index, and the replay reports its
        // own second start.
        Assert.Equal(new[] { "start 3", "fail 3", "start 3", "complete 3", "start 4" }, world.ProgressionEvents());
    }
}
