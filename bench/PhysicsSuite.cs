using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Bench;

/// <summary>
/// One physics step of a crowd of upright capsule units on a ground, each with a trigger box held in front like a
/// weapon; half of them walk at the other side by having their velocity set every step. The same crowd is stepped
/// in Jitter2 as the yardstick. Also ray casts down into the crowd, as the drawing input casts them. After each
/// crowd's figure a physics-stages line tells where its step's time goes.
/// </summary>
public sealed class PhysicsSuite : IBenchSuite
{
    public string Name => "physics";

    const float Dt = 0.02f;
    const float WalkSpeed = 3f;

    public void Run(BenchContext bench)
    {
        foreach (int n in new[] { 250, 1_000, 4_000 }) Step(bench, n);
        Raycast(bench, 1_000);
        // Jitter2 on one thread and on its own threads, as many as our pool has: the yardstick on the threads our
        // step uses at each size is the one to compare with (the "threads" field of both lines).
        foreach (int n in new[] { 250, 1_000, 4_000 })
        {
            JitterStep(bench, n, 1);
            JitterStep(bench, n, WorkerPool.Shared.Threads);
        }
    }

    /// <summary>Feet positions of the crowd: two blocks a little apart, facing each other across x = 0.</summary>
    internal static Vector3 Place(int i, int n, out bool walks, out float direction)
    {
        int half = n / 2;
        int side = i < half ? -1 : 1;
        int k = i < half ? i : i - half;
        int rows = (int)MathF.Ceiling(MathF.Sqrt(half));
        float x = side * (1f + (k / rows) * 1.0f);
        float z = (k % rows - rows / 2f) * 1.0f;
        walks = k % 2 == 0;
        direction = -side;
        return new Vector3(x, 0, z);
    }

    /// <summary>
    /// Steps until the back rank of a block, walking freely, would have reached the middle: only then is the whole
    /// crowd pressed. A bigger crowd has deeper blocks and needs longer; after the same number of steps for every
    /// size, a small crowd that has long arrived would be timed against a big one whose back ranks still walk in.
    /// </summary>
    internal static int ArrivalSteps(int n)
    {
        int half = n / 2;
        int rows = (int)MathF.Ceiling(MathF.Sqrt(half));
        float depth = 1f + (half - 1) / rows * 1.0f;
        return Math.Max(200, (int)MathF.Ceiling(depth / (WalkSpeed * Dt)));
    }

    internal static (BenchEngine e, List<Rigidbody> walkers, List<float> directions) BuildCrowd(int n)
    {
        var e = new BenchEngine();
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(1000, 1, 1000);
        var walkers = new List<Rigidbody>();
        var directions = new List<float>();
        for (int i = 0; i < n; i++)
        {
            var feet = Place(i, n, out bool walks, out float dir);
            var unit = new GameObject("Unit " + i);
            unit.transform.position = feet;
            unit.transform.rotation = MathUtil.Euler(0, dir > 0 ? 90 : -90, 0);
            var rb = unit.AddComponent<Rigidbody>();
            rb.constraints = RigidbodyConstraints.FreezeRotation;
            var capsule = unit.AddComponent<CapsuleCollider>();
            capsule.center = new Vector3(0, 0.9f, 0);
            capsule.radius = 0.4f;
            capsule.height = 1.8f;
            var weapon = new GameObject("Weapon");
            weapon.transform.SetParent(unit.transform, false);
            weapon.transform.localPosition = new Vector3(0, 1f, 0.6f);
            var trigger = weapon.AddComponent<BoxCollider>();
            trigger.isTrigger = true;
            trigger.size = new Vector3(0.2f, 0.6f, 0.4f);
            if (walks) { walkers.Add(rb); directions.Add(dir); }
        }
        e.Host.Tick();
        return (e, walkers, directions);
    }

    static void Step(BenchContext bench, int n)
    {
        var (e, walkers, directions) = BuildCrowd(n);
        using (e)
        {
            var world = e.Engine.Physics;
            void One()
            {
                for (int i = 0; i < walkers.Count; i++) walkers[i].velocity = new Vector3(directions[i] * WalkSpeed, 0, 0);
                world.Step(Dt);
            }
            int arrival = ArrivalSteps(n);
            for (int i = 0; i < arrival; i++) One();   // into the jam: the figure is for a pressed crowd
            bench.Measure("physics-step", n, One, new Dictionary<string, object>
            {
                ["threads"] = world.ColliderCount >= world.parallelFrom ? WorkerPool.Shared.Threads : 1,
                ["colliders"] = world.ColliderCount,
                ["walkers"] = walkers.Count,
                ["warm_up_steps"] = arrival,
            });
            Stages(world, n, One);
        }
    }

    /// <summary>Where a step's time goes, stage by stage, over a run of steps after the timed ones.</summary>
    internal static void Stages(PhysicsWorld world, int n, Action step)
    {
        const int steps = 200;
        world.stageTicks = new long[PhysicsWorld.StageNames.Length];
        long updates = 0;
        for (int i = 0; i < steps; i++) { step(); updates += world.velocityUpdates; }
        var line = new JsonObject { ["bench"] = "physics-stages", ["n"] = n };
        for (int k = 0; k < PhysicsWorld.StageNames.Length; k++)
            line[PhysicsWorld.StageNames[k] + "_us"] = Math.Round(world.stageTicks[k] * 1e6 / Stopwatch.Frequency / steps, 1);
        line["contacts"] = world.ContactCount;
        line["solver_updates"] = updates / steps;
        var (batches, stages, items) = world.SolverShape;
        line["solver_batches"] = batches;
        line["solver_stages"] = stages;
        line["solver_items"] = items;
        world.stageTicks = null;
        Console.Out.WriteLine(line.ToJsonString());
    }

    static void Raycast(BenchContext bench, int casts)
    {
        var (e, walkers, directions) = BuildCrowd(1_000);
        using (e)
        {
            var world = e.Engine.Physics;
            for (int i = 0; i < 100; i++)
            {
                for (int k = 0; k < walkers.Count; k++) walkers[k].velocity = new Vector3(directions[k] * WalkSpeed, 0, 0);
                world.Step(Dt);
            }
            // From a camera's place above and behind, through points spread over the crowd and the ground.
            var rays = new Ray[casts];
            var rng = new GameRandom(7);
            var eye = new Vector3(0, 25, -30);
            for (int i = 0; i < casts; i++)
                rays[i] = new Ray(eye, new Vector3(rng.Range(-25f, 25f), 0, rng.Range(-20f, 20f)) - eye);
            int hits = 0;
            bench.Measure("raycast", casts, () =>
            {
                hits = 0;
                for (int i = 0; i < rays.Length; i++) if (world.Raycast(rays[i], out _)) hits++;
            }, new Dictionary<string, object> { ["colliders"] = world.ColliderCount });
            if (hits != casts) throw new InvalidOperationException($"raycast: only {hits} of {casts} rays met the ground.");
        }
    }

    static void JitterStep(BenchContext bench, int n, int threads)
    {
        using var crowd = new JitterCrowd(n, WalkSpeed, threads);
        for (int i = 0, arrival = ArrivalSteps(n); i < arrival; i++) crowd.Step(Dt);
        bench.Measure(threads > 1 ? "jitter2-step-threads" : "jitter2-step", n, () => crowd.Step(Dt),
            new Dictionary<string, object> { ["threads"] = threads, ["walkers"] = crowd.Walkers });
    }
}
