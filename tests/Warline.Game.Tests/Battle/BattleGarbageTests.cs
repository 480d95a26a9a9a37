using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Tests.Run;
using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Game.Tests.Battle;

/// <summary>
/// A battle of the game scene in full swing (arrows flying, units falling, death effects and kill popups) makes no
/// garbage on the engine's thread beyond the two army lists the battle controller collects each frame, once its
/// first frames have filled the pools and grown the lists to the battle's size. Garbage made every frame is what
/// fills the young generation and, carried along while arrows and effects live, the older ones. What is left comes
/// with a death: a kill popup's tweens and its label's text.
/// </summary>
public class BattleGarbageTests
{
    static readonly string[] Kinds = { "Viking", "Spearman", "Cavalry", "Archer" };

    const long PerDeath = 2048;

    // What one army list costs: the array's header and length, and a reference for each unit.
    static long ArmyList(int units) => units == 0 ? 0 : 24 + 8L * units;

    [Fact]
    public void Frames_of_a_mortal_battle_make_no_garbage_but_the_army_lists()
    {
        using var w = new GameWorld(("isTutorailUpgradeOver", 1));
        w.Tick(150);
        w.Click("Play Button");
        w.Tick(60);
        for (int i = 0; i < 96; i++)
        {
            string kind = Kinds[i / 24];
            float x = (i % 24 - 11.5f) * 1.25f, z = 2.5f + i / 24 * 1.3f;
            var facing = MathUtil.Euler(0f, 180f, 0f);
            EngineObject.Instantiate(Resources.Load("templates/units/Player" + kind)!, new Vector3(x, 0.05f, -z), Quaternion.Identity);
            EngineObject.Instantiate(Resources.Load("templates/units/Enemy" + kind)!, new Vector3(x + 0.2f, 0.05f, z), facing);
        }
        w.Tick();
        GameController.instance.StartBattle();
        var battle = GameController.instance;
        bool running() => GameManager.instance.gameState == GameState.running && battle.troops.Length > 0 && battle.enemies.Length > 0;
        w.Tick(300);
        Assert.True(running(), "the battle ended while it warmed up");
        int before = battle.troops.Length + battle.enemies.Length;

        long bytes = 0;
        int frames = 0;
        for (; frames < 300 && running(); frames++)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            w.Tick();
            bytes += GC.GetAllocatedBytesForCurrentThread() - at - ArmyList(battle.troops.Length) - ArmyList(battle.enemies.Length);
        }
        int after = battle.troops.Length + battle.enemies.Length;
        Assert.True(before - after >= 10, $"only {before - after} units fell while measured: not the battle meant");
        Assert.True(SpawnPool.Of(w.Engine).RestingCount > 0, "nothing came back to the pools");
        // What is left comes with deaths alone (a kill popup's tweens and its label's text), never with frames.
        int fell = before - after;
        Assert.True(bytes <= PerDeath * fell, $"{frames} frames in which {fell} units fell made {bytes} bytes of garbage on the engine's thread beyond the army lists");
    }
}
