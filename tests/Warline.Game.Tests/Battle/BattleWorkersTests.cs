using System.Numerics;
using Warline.Game.Units;
using Warline.Platform.Core;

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
        engine.Animation.parallelFrom = 0;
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
}
