/*
 * Packs capsule units into crowds, or stages a few by hand, and checks that the physics step parts
 * them without lifting, shaking or dragging them past a limit. Crowd gives each body a
 * CrowdWalker, which writes its velocity in FixedUpdate before the solver's result is read back
 * from the transforms. The tests first choose the solver path through the fields of t.World, then
 * add the ground and units, then tick. One tick is one step of 0.02 seconds, and xUnit builds a
 * new instance, and so a new host, for each case.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

public sealed class PhysicsCrowdTests : IDisposable
{
    readonly PhysicsTestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>Sets each body's velocity toward a point every step, the way unit behaviours walk.</summary>
    sealed class CrowdWalker : Behaviour
    {
        public Vector3 goal;
        public float speed = 4f;
        Rigidbody body = null!;

        protected override void Awake() => body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            // The goal is taken as a point on the ground plane. The written velocity has Y zero as
            // well, so fall speed cannot build up from step to step.
            var d = goal - transform.position;
            d.Y = 0;
            // Within a millimetre of the goal the unit stops, since normalizing a zero vector
            // gives NaN. There is no slowing down: at speed 4 a step covers 0.08 units, so a unit
            // can overshoot and turn back.
            body.velocity = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) * speed : Vector3.Zero;
        }
    }

    List<Rigidbody> Crowd(int count, float spacing, Func<int, Vector3> goal)
    {
        var list = new List<Rigidbody>();
        // The smallest square grid that holds the count: 200 units give 15 columns, with 5 units
        // in the last row.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // The integer division i / side picks the row, while side / 2f stays fractional. With
            // 15 columns and spacing 0.6, x runs from -4.5 to 3.9.
            var feet = new Vector3((i % side - side / 2f) * spacing, 0, (i / side - side / 2f) * spacing);
            var (go, rb) = t.Unit(feet);
            go.AddComponent<CrowdWalker>().goal = goal(i);
            list.Add(rb);
        }
        return list;
    }

    /// <summary>
    /// Returns the deepest horizontal overlap of any pair, or 0 when none touch. With radius 0.5,
    /// centres 0.97 apart count as 0.03.
    /// </summary>
    static float WorstOverlap(List<Rigidbody> crowd, float radius)
    {
        float worst = 0f;
        for (int i = 0; i < crowd.Count; i++)
            for (int j = i + 1; j < crowd.Count; j++)
            {
                var d = crowd[i].transform.position - crowd[j].transform.position;
                d.Y = 0;
                worst = MathF.Max(worst, 2 * radius - d.Length());
            }
        return worst;
    }

    /// <summary>
    /// Units are 1 wide, so spacing 0.6 starts neighbours 0.4 deep in each other, and 1.2 leaves a
    /// gap of 0.2.
    /// </summary>
    public static TheoryData<string, float, bool> Crowds => new()
    {
        // Spawned on top of each other and all walking into the middle.
        { "pressed into the middle", 0.6f, false },
        // Spread out, two halves walking head-on into each other.
        { "two halves head-on", 1.2f, false },
        // The same, solved in the coloured batches that large steps share among the workers.
        { "pressed into the middle", 0.6f, true },
        { "two halves head-on", 1.2f, true },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void A_pressed_crowd_of_200_parts_within_a_tenth_of_a_radius_and_stays_on_the_ground(string name, float spacing, bool coloured)
    {
        t.World.colouredFrom = coloured ? 0 : int.MaxValue;
        t.World.colouredContactsPerBody = float.PositiveInfinity;
        t.Ground();
        // The 15 is the column count Crowd derives from 200, so changing the count means changing
        // it too. Columns 0 to 6 walk right, 7 to 14 left. Goals 30 away stay out of reach, as 100
        // steps cover at most 8 units.
        var crowd = name == "two halves head-on"
            ? Crowd(200, spacing, i => new Vector3(i % 15 < 7 ? 30f : -30f, 0, 0))
            : Crowd(200, spacing, _ => Vector3.Zero);
        float maxUp = 0f;
        for (int step = 0; step < 100; step++)
        {
            t.Tick();
            // Sampled after every step, because a brief upward kick would be gone from the final
            // velocities.
            foreach (var rb in crowd) maxUp = MathF.Max(maxUp, rb.velocity.Y);
        }
        Assert.True(WorstOverlap(crowd, 0.5f) <= 0.05f, $"{name}: worst overlap {WorstOverlap(crowd, 0.5f)}");
        Assert.True(maxUp <= 1e-3f, $"{name}: gained upward speed {maxUp}");
        foreach (var rb in crowd)
        {
            Assert.InRange(rb.transform.position.Y, 0.99f, 1.01f);
            Assert.InRange(MathF.Abs(rb.velocity.Y), 0f, 0.25f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // in the coloured batches
    public void A_resting_crowd_does_not_jitter(bool coloured)
    {
        t.World.colouredFrom = coloured ? 0 : int.MaxValue;
        t.World.colouredContactsPerBody = float.PositiveInfinity;
        t.Ground();
        var crowd = Crowd(100, 0.6f, _ => Vector3.Zero);
        t.Tick(150);
        // After three seconds of settling, positions are compared across ten more steps. An
        // unhindered walker would cover 0.8 units in that time.
        var before = crowd.Select(rb => rb.transform.position).ToArray();
        t.Tick(10);
        float drift = crowd.Select((rb, i) => Vector3.Distance(rb.transform.position, before[i])).Max();
        // Pressing at 4 units a second, nobody may shake by more than a small part of one step's walk.
        Assert.True(drift < 0.05f, $"drift {drift}");
    }

    [Fact]
    public void A_body_falls_onto_the_ground_and_rests_on_it()
    {
        t.Ground();
        // Unit takes the feet position, so the centre starts at height 4 and must come to rest at
        // 1.
        var (go, rb) = t.Unit(new Vector3(0, 3f, 0));
        t.Tick(150);
        Assert.Equal(1f, go.transform.position.Y, 2);
        Assert.Equal(0f, rb.velocity.Y, 2);
    }

    [Fact]
    public void A_locked_body_is_not_pushed_and_the_other_gives_way()
    {
        t.Ground();
        var (a, rbA) = t.Unit(new Vector3(0, 0, 0), "Locked");
        rbA.constraints = RigidbodyConstraints.FreezeAll;
        // Starts 0.5 deep in the locked unit. As that one may not yield, the whole correction has
        // to move this body, to about x = 1.
        var (b, _) = t.Unit(new Vector3(0.5f, 0, 0), "Free");
        t.Tick(20);
        Assert.Equal(new Vector3(0, 1, 0), a.transform.position);
        Assert.True(b.transform.position.X >= 0.99f, $"free body at {b.transform.position}");
    }

    [Theory]
    [InlineData(false, false, 2f)]
    [InlineData(false, false, 5f)]
    [InlineData(true, false, 2f)]   // the solver's coloured batches, on one thread
    [InlineData(true, true, 2f)]    // and shared among the workers
    [InlineData(true, true, 5f)]
    public void A_kinematic_body_driven_into_units_pushes_them_at_its_own_speed(bool coloured, bool shared, float speed)
    {
        t.World.colouredFrom = coloured ? 0 : int.MaxValue;
        t.World.colouredContactsPerBody = float.PositiveInfinity;
        // Zero shares the work among the workers at any size, int.MaxValue keeps it on one thread.
        t.World.parallelFrom = shared ? 0 : int.MaxValue;
        t.Ground();
        var (pusher, rbPusher) = t.Unit(new Vector3(0, 0, 0), "Pusher");
        rbPusher.isKinematic = true;
        // Centres at 1, 2.05 and 3.1: the first unit touches the pusher, the others start 0.05
        // apart, so the push must travel down the row.
        var row = Enumerable.Range(0, 3).Select(i => t.Unit(new Vector3(1f + i * 1.05f, 0, 0), "Pushed " + i).body).ToList();
        for (int step = 0; step < 40; step++)
        {
            // Moved by its owner, as animated kinematic bodies are; its velocity says how fast it drives.
            rbPusher.velocity = new Vector3(speed, 0, 0);
            // The shift must match the velocity set above, or the solver would be told a different
            // speed from the one the pusher really moves at. At speed 2 that is 0.04 a step, 1.6
            // in all.
            pusher.transform.position += new Vector3(speed * PhysicsTestHost.Step, 0, 0);
            t.Tick();
        }
        float x = pusher.transform.position.X;
        Assert.True(row[0].transform.position.X - x >= 0.95f, $"the pusher went into the first unit: {x} and {row[0].transform.position.X}");
        for (int i = 1; i < row.Count; i++)
            Assert.True(row[i].transform.position.X - row[i - 1].transform.position.X >= 0.95f, $"units {i - 1} and {i} overlap");
        // At least as fast as the pusher; a little faster while it closes a gap the position pass opened.
        Assert.InRange(row[0].velocity.X, speed - 0.05f, speed * 1.25f);
    }
}
