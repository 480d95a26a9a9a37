using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

/// <summary>
/// A large physics step shares its independent pieces out among threads; it must come out exactly as the step that
/// works alone does: the same positions to the bit and the same trigger contacts in the same order.
/// </summary>
public sealed class StepSharingTests
{
    /// <summary>Walks at the middle with a seeded wobble, and notes every trigger contact its object hears of.</summary>
    sealed class SharingWalker : Behaviour
    {
        public static readonly List<string> Contacts = new();
        Rigidbody body = null!;

        protected override void Awake() => body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            var d = Rng.insideUnitCircle;
            var heading = -transform.position * 0.5f + new Vector3(d.X, 0, d.Y);
            body.velocity = new Vector3(heading.X, body.velocity.Y, heading.Z);
        }

        protected internal override void OnTriggerEnter(Collider other) => Contacts.Add($"{Time.frameCount} {name} {other.name}");
    }

    static (Vector3[] positions, List<string> contacts) Run(bool shared, int poles = 0, int packs = 0, int rafts = 0, WorkerPool? workers = null, bool coloured = false)
    {
        SharingWalker.Contacts.Clear();
        using var t = new PhysicsTestHost(seed: 5, workers);
        t.World.parallelFrom = shared ? 0 : int.MaxValue;
        // The solver's coloured batches, which the workers share, or the one-thread rounds in contact order.
        t.World.colouredFrom = coloured ? 0 : int.MaxValue;
        t.World.colouredContactsPerBody = float.PositiveInfinity;
        t.Ground();
        for (int i = 0; i < 300; i++)
        {
            var (go, _) = t.Unit(new Vector3(Rng.Range(-12f, 12f), 0, Rng.Range(-12f, 12f)), "Walker " + i);
            go.AddComponent<SharingWalker>();
            // A swinging arm two levels down, so shapes are taken through chains of parents.
            var arm = new GameObject("Arm " + i);
            arm.transform.SetParent(go.transform, false);
            arm.transform.localPosition = new Vector3(0.4f, 0.3f, 0);
            var hand = new GameObject("Hand " + i);
            hand.transform.SetParent(arm.transform, false);
            hand.transform.localPosition = new Vector3(0, 0, 0.6f);
            var box = hand.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.3f, 0.3f, 0.5f);
            if (i < poles)
            {
                // A long pole, wider than the grid's cells: such shapes are kept beside the grid and weigh more
                // when the broad phase is cut into pieces. Every other one is solid.
                var pole = new GameObject("Pole " + i);
                pole.transform.SetParent(go.transform, false);
                pole.transform.localPosition = new Vector3(0, 1.2f, 0);
                var rod = pole.AddComponent<BoxCollider>();
                rod.isTrigger = i % 2 == 0;
                rod.size = new Vector3(4f, 0.2f, 0.2f);
            }
            if (i < packs)
            {
                // A body of its own below the walker's: moved after the bodies at the top, once they have moved.
                var pack = new GameObject("Pack " + i);
                pack.transform.SetParent(go.transform, false);
                pack.transform.localPosition = new Vector3(0, 1.4f, -0.5f);
                var packBody = pack.AddComponent<Rigidbody>();
                packBody.useGravity = false;
                packBody.constraints = RigidbodyConstraints.FreezeRotation;
                pack.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.4f, 0.4f);
            }
        }
        for (int r = 0; r < rafts; r++)
        {
            // Wider than the large-shape limit, stacked so they press on each other and on the ground: pairs of
            // large shapes, found after every pair of the grid's boxes.
            var raft = new GameObject("Raft " + r);
            raft.transform.position = new Vector3(-6f + r * 3f, 0.4f + r * 0.45f, -6f + r * 2f);
            var raftBody = raft.AddComponent<Rigidbody>();
            raftBody.constraints = RigidbodyConstraints.FreezeRotation;
            raft.AddComponent<BoxCollider>().size = new Vector3(14f, 0.5f, 14f);
        }
        var arms = t.Engine.Objects.Where(o => o.name.StartsWith("Arm ", StringComparison.Ordinal)).ToArray();
        for (int step = 0; step < 200; step++)
        {
            for (int i = 0; i < arms.Length; i++) arms[i].transform.localRotation = MathUtil.Euler(0, (step * 7 + i * 13) % 360, 0);
            t.Tick();
        }
        var positions = t.Engine.Objects.Where(o => o.IsAlive()).Select(o => o.transform.position).ToArray();
        return (positions, new List<string>(SharingWalker.Contacts));
    }

    [Fact]
    public void A_shared_step_moves_everything_exactly_as_a_lone_step_and_reports_the_same_contacts()
    {
        var alone = Run(shared: false);
        var together = Run(shared: true);

        Assert.True(alone.contacts.Count > 100, $"only {alone.contacts.Count} contacts: the crowd never met");
        Assert.Equal(alone.positions, together.positions);   // exactly, not within a tolerance
        Assert.Equal(alone.contacts, together.contacts);
    }

    [Fact]
    public void A_shared_step_with_bodies_below_other_bodies_comes_out_as_a_lone_step()
    {
        var alone = Run(shared: false, packs: 100);
        var together = Run(shared: true, packs: 100);

        Assert.True(alone.contacts.Count > 100, $"only {alone.contacts.Count} contacts: the crowd never met");
        Assert.Equal(alone.positions, together.positions);
        Assert.Equal(alone.contacts, together.contacts);
    }

    [Fact]
    public void A_shared_step_with_many_shapes_beside_the_grid_comes_out_as_a_lone_step()
    {
        var alone = Run(shared: false, poles: 120);
        var together = Run(shared: true, poles: 120);

        int poleContacts = alone.contacts.Count(c => c.Contains("Pole", StringComparison.Ordinal));
        Assert.True(poleContacts > 50, $"only {poleContacts} contacts of the poles: they never met anything");
        Assert.Equal(alone.positions, together.positions);
        Assert.Equal(alone.contacts, together.contacts);
    }

    [Fact]
    public void A_shared_step_with_large_bodies_pressing_on_each_other_comes_out_as_a_lone_step()
    {
        var alone = Run(shared: false, rafts: 4);
        var together = Run(shared: true, rafts: 4);

        Assert.True(alone.contacts.Count > 100, $"only {alone.contacts.Count} contacts: the crowd never met");
        Assert.Equal(alone.positions, together.positions);
        Assert.Equal(alone.contacts, together.contacts);
    }

    [Fact]
    public void A_shared_step_comes_out_the_same_on_any_number_of_workers()
    {
        // Packs and rafts too, so the solver's batches hold bodies below others and large pressing shapes.
        var alone = Run(shared: false, packs: 60, rafts: 3, coloured: true);
        Assert.True(alone.contacts.Count > 100, $"only {alone.contacts.Count} contacts: the crowd never met");
        foreach (int count in new[] { 0, 1, 2, 5, 7 })
        {
            using var pool = new WorkerPool(count);
            var shared = Run(shared: true, packs: 60, rafts: 3, workers: pool, coloured: true);
            Assert.Equal(alone.positions, shared.positions);
            Assert.Equal(alone.contacts, shared.contacts);
        }
    }
}
