using System.Globalization;
using System.Numerics;
using Warline.Game.Flow;
using Warline.Game.Tests.Replay;
using Warline.Game.Units;
using Warline.Platform.Core;
using Warline.Platform.Hosting;
using Warline.TestSupport;

namespace Warline.Game.Tests.Battle;

/// <summary>
/// A battle shares its physics step and its animators among the engine's workers; the same seed and the same units
/// must fight the same battle on one thread: the same survivors, standing at the same places to the bit.
/// </summary>
public class BattleWorkersTests
{
    static readonly string[] Kinds = { "Viking", "Spearman", "Cavalry", "Archer" };

    static (int troops, int enemies, int frames, List<string> survivors) Fight(WorkerPool pool)
    {
        using var f = new BattleFixture(workers: pool);
        var engine = f.Host.Engine;
        // Every stage that can run in parallel does, however small the battle.
        engine.Physics.parallelFrom = 0;
        engine.Physics.colouredFrom = 0;
        engine.Physics.colouredContactsPerBody = float.PositiveInfinity;
        engine.Animation.parallelFrom = 0;
        UnitBrains.Of(engine).parallelFrom = 0;
        var units = new List<GameObject>();
        for (int i = 0; i < 48; i++)
        {
            string kind = Kinds[i / 12];
            float x = (i % 12 - 5.5f) * 1.3f, z = 3f + i / 12 * 1.4f;
            units.Add(f.Spawn("Player" + kind, new Vector3(x, 0.05f, -z)));
            units.Add(f.Spawn("Enemy" + kind, new Vector3(x + 0.2f, 0.05f, z), 180f));
        }
        f.Host.Tick();
        f.Refresh();
        foreach (var u in units) f.Wake(u);
        int frames = 0;
        while (frames < 3_000 && f.Controller.troops.Length > 0 && f.Controller.enemies.Length > 0)
        {
            f.Host.Tick();
            f.Refresh();
            frames++;
        }
        var survivors = units.Where(u => u.IsAlive() && !u.IsDestroyRequested)
            .Select(u => FormattableString.Invariant($"{u.tag} {u.name} {u.transform.position.X:R} {u.transform.position.Y:R} {u.transform.position.Z:R}"))
            .ToList();
        return (f.Controller.troops.Length, f.Controller.enemies.Length, frames, survivors);
    }

    [Fact]
    public void A_battle_on_the_workers_ends_as_on_one_thread_with_the_same_survivors_in_the_same_places()
    {
        using var many = new WorkerPool(7);
        using var none = new WorkerPool(0);
        var shared = Fight(many);
        var alone = Fight(none);

        Assert.True(shared.troops == 0 || shared.enemies == 0, $"no verdict after {shared.frames} frames");
        Assert.NotEmpty(shared.survivors);
        Assert.Equal(alone.frames, shared.frames);
        Assert.Equal((alone.troops, alone.enemies), (shared.troops, shared.enemies));
        Assert.Equal(alone.survivors, shared.survivors);
    }

    /// <summary>
    /// A mortal battle of the game scene itself, from Start Battle to its verdict: the verdict, the frames it took,
    /// every survivor's place to the bit and the state hash the replays check.
    /// </summary>
    static (GameState verdict, int frames, List<string> survivors, string hash) FightInTheGameScene(WorkerPool pool, int perSide, bool everyStageParallel,
        int brainsTogetherFrom = -1)
    {
        using var world = new WorldBuilder().GameContent().Seed(1).Components(typeof(GameManager).Assembly).Workers(pool).Named("warline-workers-").Build();
        var battle = new GameSceneBattle(world.Host, perSide, undead: false);
        try
        {
            var engine = world.Engine;
            if (everyStageParallel)
            {
                engine.Physics.parallelFrom = 0;
                engine.Physics.colouredFrom = 0;
                engine.Physics.colouredContactsPerBody = float.PositiveInfinity;
                engine.Animation.parallelFrom = 0;
                UnitBrains.Of(engine).parallelFrom = 0;
            }
            if (brainsTogetherFrom >= 0) UnitBrains.Of(engine).parallelFrom = brainsTogetherFrom;
            battle.PressStartBattle();
            int frames = 0;
            while (frames < 60 * 300 && GameManager.instance.gameState == GameState.running)
            {
                engine.Step(1f / 60f);
                frames++;
            }
            var survivors = engine.Objects
                .Where(o => o.IsAlive() && !o.IsDestroyRequested && (o.CompareTag("Knight") || o.CompareTag("Enemy")))
                .Select(o => string.Create(CultureInfo.InvariantCulture, $"{o.tag} {o.name} {o.transform.position.X:R} {o.transform.position.Y:R} {o.transform.position.Z:R}"))
                .ToList();
            return (GameManager.instance.gameState, frames, survivors, StateHash.Compute(engine));
        }
        finally { battle.End(); }
    }

    [Fact]
    public void A_battle_of_the_game_scene_ends_the_same_on_any_number_of_workers()
    {
        using var none = new WorkerPool(0);
        var alone = FightInTheGameScene(none, 120, everyStageParallel: true);
        Assert.NotEqual(GameState.running, alone.verdict);
        // A real fight: the armies met and units fell on the way to the verdict.
        Assert.InRange(alone.survivors.Count, 1, 200);
        Assert.True(alone.frames > 120, $"over after {alone.frames} frames");
        foreach (int workers in new[] { 1, 3, 7 })
        {
            using var pool = new WorkerPool(workers);
            var shared = FightInTheGameScene(pool, 120, everyStageParallel: true);
            Assert.Equal((alone.verdict, alone.frames), (shared.verdict, shared.frames));
            Assert.Equal(alone.survivors, shared.survivors);
            Assert.Equal(alone.hash, shared.hash);
        }
    }

    /// <summary>
    /// The brains of a battle thinking together on the workers fight the battle that each brain thinking at its own
    /// update, one after the other, fights: the same verdict, frames, places and hash.
    /// </summary>
    [Fact]
    public void Brains_thinking_together_fight_the_battle_each_brain_fights_at_its_own_update()
    {
        using var none = new WorkerPool(0);
        var alone = FightInTheGameScene(none, 120, everyStageParallel: false, brainsTogetherFrom: int.MaxValue);
        Assert.NotEqual(GameState.running, alone.verdict);
        Assert.InRange(alone.survivors.Count, 1, 200);
        foreach (int workers in new[] { 0, 7 })
        {
            using var pool = new WorkerPool(workers);
            var together = FightInTheGameScene(pool, 120, everyStageParallel: false, brainsTogetherFrom: 0);
            Assert.Equal((alone.verdict, alone.frames), (together.verdict, together.frames));
            Assert.Equal(alone.survivors, together.survivors);
            Assert.Equal(alone.hash, together.hash);
        }
    }

    /// <summary>The full size: 2,000 a side, where the step cuts its work by the battle's own size.</summary>
    [LongCheckFact]
    public void A_battle_of_2000_a_side_ends_the_same_with_the_workers_on_and_off()
    {
        using var none = new WorkerPool(0);
        using var many = new WorkerPool(7);
        var alone = FightInTheGameScene(none, 2_000, everyStageParallel: false);
        var shared = FightInTheGameScene(many, 2_000, everyStageParallel: false);
        Assert.NotEqual(GameState.running, alone.verdict);
        Assert.Equal((alone.verdict, alone.frames), (shared.verdict, shared.frames));
        Assert.Equal(alone.survivors, shared.survivors);
        Assert.Equal(alone.hash, shared.hash);
    }
}
