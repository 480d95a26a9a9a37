using Warline.Game.Units;
using Warline.Platform.Core;

namespace Warline.Bench;

/// <summary>
/// One engine frame of a battle in the game scene: every unit's brain, health bar and animators, the physics steps
/// with their contacts, and the battle check that re-collects both armies. Measured in steady fighting and in the
/// frame right after Start Battle, when every unit searches for a target at once. `battle-physics` times one physics
/// step of that fight alone. (The whole of a mortal battle is the `battle-end` suite.)
/// </summary>
public sealed class BattleSuite : IBenchSuite
{
    const float FrameTime = 1f / 60f;

    /// <summary>Game time from Start Battle until the blocks have closed and the front ranks fight.</summary>
    const float EngageSeconds = 4f;

    public string Name => "battle";

    public void Run(BenchContext bench)
    {
        foreach (int perSide in new[] { 100, 500, 2_000, 5_000 })
        {
            SteadyFrame(bench, perSide);
            if (perSide <= 2_000) FirstFrame(bench, perSide);
        }
        foreach (int perSide in new[] { 500, 2_000, 5_000 }) PhysicsStep(bench, perSide);
    }

    static void PhysicsStep(BenchContext bench, int perSide)
    {
        using var arena = new BattleArena(perSide, undead: true);
        arena.PressStartBattle();
        arena.Tick((int)(EngageSeconds / FrameTime));
        var engine = arena.Engine;
        var world = engine.Physics;
        // Each timed step follows a real frame, so it meets the fight as the units' brains and animations left it.
        bench.MeasureWithSetup("battle-physics", 2 * perSide, setup: () => engine.Step(FrameTime),
            operation: () => world.Step(engine.Clock.FixedDeltaTime),
            new Dictionary<string, object>
            {
                ["per_side"] = perSide,
                ["colliders"] = world.ColliderCount,
                ["contacts"] = world.ContactCount,
                ["threads"] = world.ColliderCount >= world.parallelFrom ? engine.Workers.Threads : 1,
            });
        PhysicsSuite.Stages(world, 2 * perSide, () => { engine.Step(FrameTime); world.Step(engine.Clock.FixedDeltaTime); });
    }

    static void SteadyFrame(BenchContext bench, int perSide)
    {
        using var arena = new BattleArena(perSide, undead: true);
        arena.PressStartBattle();
        arena.Tick((int)(EngageSeconds / FrameTime));
        var engine = arena.Engine;
        bench.Measure("battle-frame", 2 * perSide, () => engine.Step(FrameTime), Extras(perSide, engine));
    }

    static void FirstFrame(BenchContext bench, int perSide)
    {
        BattleArena? arena = null;
        try
        {
            bench.MeasureWithSetup("battle-first-frame", 2 * perSide,
                setup: () =>
                {
                    arena?.Dispose();
                    arena = new BattleArena(perSide, undead: true);
                    arena.PressStartBattle();
                    // The build leaves plenty behind; it is not the first frame's garbage.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                },
                operation: () => arena!.Engine.Step(FrameTime),
                new Dictionary<string, object> { ["per_side"] = perSide });
        }
        finally
        {
            arena?.Dispose();
        }
    }

    static Dictionary<string, object> Extras(int perSide, Engine engine)
    {
        int units = 0, attacking = 0;
        foreach (var tag in new[] { "Knight", "Enemy" })
            foreach (var unit in GameObject.FindGameObjectsWithTag(tag))
            {
                units++;
                if (unit.GetComponent<CharacterController>()!.stopMove) attacking++;
            }
        return new Dictionary<string, object>
        {
            ["per_side"] = perSide,
            // The two arrays the battle check replaces every frame: what a frame must allocate at the least.
            ["army_array_bytes"] = 2 * (24 + 8L * perSide),
            ["attacking_at_start"] = Math.Round(attacking / (double)units, 3),
            ["objects"] = engine.ObjectCount,
        };
    }
}
