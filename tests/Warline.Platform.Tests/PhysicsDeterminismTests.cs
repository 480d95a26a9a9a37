/*
 * Runs one busy scene twice from the same seed and demands bit-identical positions after 1000
 * steps, then checks that another seed gives a different result. Run creates a seeded host,
 * publishes it in Scene.Host and only then calls Scene.Build, since Spawn reads that field both
 * while building and when walkers replace themselves during the run. Layout, headings and deaths
 * are drawn from Rng, so a change in the order of calls shifts every later draw.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Navigation;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

public sealed class PhysicsDeterminismTests
{
    /// <summary>Walks in a seeded random direction, changing it now and then; every tenth walker dies and is replaced.</summary>
    sealed class DeterminismWalker : Behaviour
    {
        Rigidbody body = null!;
        Vector3 heading;

        protected override void Awake() => body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            // A zero heading marks a new walker, which picks a direction at once. Later it changes
            // about one step in fifty.
            if (heading == Vector3.Zero || Rng.Range(0, 50) == 0)
            {
                var d = Rng.insideUnitCircle;
                // The second term pulls back towards the origin: at x = 10 it adds -2, which keeps
                // the crowd together.
                heading = new Vector3(d.X, 0, d.Y) * 4f - transform.position * 0.2f;
            }
            // Keeps the body's own Y speed, so falling is left to the physics.
            body.velocity = new Vector3(heading.X, body.velocity.Y, heading.Z);
            // About one chance in 400 per step, or some 2.5 replacements per walker slot over the
            // run, so bodies and colliders come and go mid-step.
            if (Rng.Range(0, 400) == 0)
            {
                Destroy(gameObject);
                Scene.Spawn(new Vector3(Rng.Range(-5f, 5f), 0, Rng.Range(-5f, 5f)));
            }
        }
    }

    /// <summary>Builds the mixed scene: ground, wall, crowd with triggers, arrows shot with forces, a walking agent.</summary>
    sealed class Scene
    {
        public static PhysicsTestHost Host = null!;

        public static void Spawn(Vector3 feet)
        {
            var (go, _) = Host.Unit(feet, "Walker");
            go.AddComponent<DeterminismWalker>();
            var hand = new GameObject("Hand");
            hand.transform.SetParent(go.transform, false);
            hand.transform.localPosition = new Vector3(0, 0, 0.7f);
            hand.AddComponent<SphereCollider>().isTrigger = true;
        }

        public static void Build()
        {
            Host.Ground();
            var wall = new GameObject("Wall");
            wall.transform.position = new Vector3(0, 1, 8);
            wall.AddComponent<BoxCollider>().size = new Vector3(10, 2, 0.5f);
            wall.AddComponent<NavMeshObstacle>();
            for (int i = 0; i < 60; i++) Spawn(new Vector3(Rng.Range(-6f, 6f), 0, Rng.Range(-6f, 6f)));
            for (int i = 0; i < 10; i++)
            {
                var arrow = new GameObject("Arrow");
                arrow.transform.position = new Vector3(-10, 1.5f, i - 5f);
                var rb = arrow.AddComponent<Rigidbody>();
                rb.mass = 0.2f;
                rb.drag = 0.1f;
                arrow.AddComponent<BoxCollider>().isTrigger = true;
                rb.AddForce(new Vector3(Rng.Range(40f, 80f), Rng.Range(20f, 60f), 0));
            }
            var agent = new GameObject("Agent");
            agent.transform.position = new Vector3(0, 0, 2);
            // The wall stands between start and goal, spanning x from -5 to 5 at z = 8, so the
            // straight line is blocked.
            agent.AddComponent<NavMeshAgent>().SetDestination(new Vector3(0, 0, 14));
        }
    }

    static Vector3[] Run(int seed)
    {
        using var t = new PhysicsTestHost(seed);
        Scene.Host = t;
        Scene.Build();
        t.Tick(1000);
        // Kept in the engine's own order, so a difference in object order fails the comparison
        // too.
        return t.Engine.Objects.Where(o => o.IsAlive()).Select(o => o.transform.position).ToArray();
    }

    [Fact]
    public void The_same_seed_gives_the_same_positions_after_1000_steps()
    {
        var first = Run(3);
        var second = Run(3);
        // Guards against two empty or thinned-out runs comparing equal; Build alone makes 133
        // objects, hands included.
        Assert.True(first.Length > 70);
        Assert.Equal(first, second);   // exactly, not within a tolerance
        Assert.NotEqual(first, Run(4));
    }
}
