using System.Diagnostics;
using System.Text.Json.Nodes;
using Warline.Game.Flow;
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
            if (!Wanted(perSide)) continue;
            SteadyFrame(bench, perSide);
            if (perSide <= 2_000) FirstFrame(bench, perSide);
        }
        foreach (int perSide in new[] { 500, 2_000, 5_000 })
            if (Wanted(perSide)) PhysicsStep(bench, perSide);
    }

    /// <summary>`BATTLE_SIZES=4000,10000` (units in all) narrows a run to those battles.</summary>
    static bool Wanted(int perSide)
    {
        var sizes = Environment.GetEnvironmentVariable("BATTLE_SIZES");
        if (string.IsNullOrWhiteSpace(sizes)) return true;
        foreach (var size in sizes.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(size, out int n) && n == 2 * perSide) return true;
        return false;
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
        Stages(engine, 2 * perSide);
    }

    /// <summary>
    /// Where the battle frame's time goes, over a run of frames after the timed ones: each stage of the engine's frame,
    /// and the behaviour families inside its phases (the units' brains, their health, the battle check). Each
    /// callback is timed on its own here, which the timed frames do not pay.
    /// </summary>
    static void Stages(Engine engine, int n)
    {
        const int frames = 100;
        var stages = new FrameStages();
        engine.stages = stages;
        try { for (int i = 0; i < frames; i++) engine.Step(FrameTime); }
        finally { engine.stages = null; }
        PrintStages("battle-stages", n, stages, frames);
    }

    static void PrintStages(string name, int n, FrameStages stages, int frames)
    {
        double Us(long ticks) => Math.Round(ticks * 1e6 / Stopwatch.Frequency / frames, 1);
        long OfType(Type t) => stages.ByType.TryGetValue(t, out long v) ? v : 0;
        var line = new JsonObject { ["bench"] = name, ["n"] = n };
        for (int k = 0; k < FrameStages.StageNames.Length; k++) line[FrameStages.StageNames[k] + "_us"] = Us(stages.Ticks[k]);
        // The families, inside the update stage: the brains (with the animator parameters and body locks they set),
        // the bows, health (each bar's turn is queued here and done in after_updates), and the battle check that
        // re-collects both armies.
        long brains = OfType(typeof(CharacterController)) + OfType(typeof(AnimatorController));
        long bows = OfType(typeof(archer));
        long health = OfType(typeof(HealthSystem));
        long check = OfType(typeof(GameController));
        long all = stages.ByType.Values.Sum();
        line["controllers_us"] = Us(brains);
        line["archers_us"] = Us(bows);
        line["health_us"] = Us(health);
        line["health_bar_turns_us"] = Us(stages.Ticks[(int)FrameStages.Stage.AfterUpdates]);
        line["battle_check_us"] = Us(check);
        line["other_behaviours_us"] = Us(all - brains - bows - health - check);
        Console.Out.WriteLine(line.ToJsonString());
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
            // And where that frame's time goes, over a few fresh battles.
            var stages = new FrameStages();
            const int battles = 3;
            for (int i = 0; i < battles; i++)
            {
                arena?.Dispose();
                arena = new BattleArena(perSide, undead: true);
                arena.PressStartBattle();
                GC.Collect();
                GC.WaitForPendingFinalizers();
                arena.Engine.stages = stages;
                arena.Engine.Step(FrameTime);
                arena.Engine.stages = null;
            }
            PrintStages("battle-first-stages", 2 * perSide, stages, battles);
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
