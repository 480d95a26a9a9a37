using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

/// <summary>
/// In a pressed row of bodies most contacts stop changing, and the solver stops solving them again until a body on
/// either side changes speed; whatever then changes one body's speed must still reach the bodies it touches, and a
/// body that turns away must not be held by the push it had.
/// </summary>
public sealed class PhysicsSettlingTests : IDisposable
{
    readonly PhysicsTestHost t = new();

    public void Dispose() => t.Dispose();

    List<Rigidbody> PressedRow(int count)
    {
        t.Ground();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(-0.75f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 2f, 4f);
        var row = new List<Rigidbody>();
        for (int i = 0; i < count; i++) row.Add(t.Unit(new Vector3(0.5f + i * 1.1f, 0, 0), "Unit " + i).body);
        return row;
    }

    static void Press(List<Rigidbody> row, float speed)
    {
        foreach (var rb in row) rb.velocity = new Vector3(-speed, 0, 0);
    }

    [Fact]
    public void A_pressed_row_stays_apart_and_a_late_charge_from_behind_is_taken_by_every_unit()
    {
        var row = PressedRow(12);
        for (int step = 0; step < 150; step++) { Press(row, 3f); t.Tick(); }
        var rest = row.Select(rb => rb.transform.position.X).ToArray();
        for (int i = 0; i < row.Count; i++)
        {
            Assert.True(rest[i] >= i * 1f - 0.05f, $"unit {i} pressed into its neighbour or the wall: x {rest[i]}");
            Assert.InRange(row[i].transform.position.Y, 0.99f, 1.01f);
        }

        // The back unit charges into the resting row at a horse's speed: the units in front must take the push at
        // once, none may be passed or pressed into another.
        float worst = 0f;
        for (int step = 0; step < 20; step++)
        {
            Press(row, 3f);
            row[^1].velocity = new Vector3(-8f, 0, 0);
            t.Tick();
            for (int i = 1; i < row.Count; i++)
                worst = MathF.Max(worst, 1f - (row[i].transform.position.X - row[i - 1].transform.position.X));
        }
        Assert.True(worst <= 0.05f, $"two units overlapped by {worst}");
        Assert.True(row[0].transform.position.X >= -0.05f, $"the front unit was pushed into the wall: x {row[0].transform.position.X}");
    }

    [Theory]
    [InlineData(0f, 4f)]    // straight back, away from the row
    [InlineData(4f, 0f)]    // sideways, along the wall
    [InlineData(2f, 2f)]
    public void A_body_leaving_a_pressed_row_moves_at_its_own_speed(float sideways, float back)
    {
        var row = PressedRow(8);
        for (int step = 0; step < 150; step++) { Press(row, 3f); t.Tick(); }
        var leaver = row[^1];
        var start = leaver.transform.position;
        var wanted = new Vector3(back, 0, sideways);
        for (int step = 0; step < 10; step++)
        {
            Press(row, 3f);
            leaver.velocity = wanted;
            t.Tick();
        }
        var moved = leaver.transform.position - start;
        var expected = wanted * (10 * PhysicsTestHost.Step);
        Assert.True(Vector3.Distance(moved, expected) < 0.05f, $"moved {moved}, wanted {expected}");
        Assert.True(Vector3.Distance(leaver.velocity, wanted) < 1e-3f, $"left with {leaver.velocity}, wanted {wanted}");
    }

    /// <summary>
    /// Two blocks walking head-on into each other, every other unit pressing on at walking speed step after step:
    /// once the jam has formed it must come to rest. Nobody shakes or sinks, and the solver stops solving again
    /// pairs whose pushes already balance.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]   // the solver's coloured batches, on one thread
    [InlineData(true, true)]    // and shared among the workers
    public void Two_blocks_pressing_head_on_come_to_rest(bool coloured, bool shared)
    {
        t.World.colouredFrom = coloured ? 0 : int.MaxValue;
        t.World.colouredContactsPerBody = float.PositiveInfinity;
        t.World.parallelFrom = shared ? 0 : int.MaxValue;
        t.Ground();
        const int PerSide = 200, Rows = 10;
        var walkers = new List<(Rigidbody body, float direction)>();
        var everyone = new List<Rigidbody>();
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < PerSide; k++)
            {
                var feet = new Vector3(side * (1.2f + k / Rows * 1.1f), 0, (k % Rows - Rows / 2f) * 1.1f);
                var body = t.Unit(feet, "Unit " + side + " " + k).body;
                everyone.Add(body);
                if (k % 2 == 0) walkers.Add((body, -side));
            }
        void Step(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                foreach (var (body, direction) in walkers) body.velocity = new Vector3(direction * 3f, 0, 0);
                t.Tick();
            }
        }
        Step(400);   // the back ranks arrive and the jam forms
        var before = everyone.Select(rb => rb.transform.position).ToArray();
        long updates = 0;
        for (int s = 0; s < 50; s++) { Step(1); updates += t.World.velocityUpdates; }
        float drift = everyone.Select((rb, i) => Vector3.Distance(rb.transform.position, before[i])).Max();
        Assert.True(drift < 0.02f, $"a unit moved {drift} in a second of a jam at rest");
        foreach (var rb in everyone) Assert.InRange(rb.transform.position.Y, 0.99f, 1.01f);
        // Pairs solved again per step, against the solid pairs of the jam: a few at most.
        float perStep = updates / 50f;
        Assert.True(perStep < 0.05f * t.World.ContactCount, $"{perStep} solver updates a step among {t.World.ContactCount} contacts");
    }

    /// <summary>
    /// Two blocks packed as the physics bench packs its crowd (slimmer units a metre apart, rows as deep as wide),
    /// pressing head-on: once the jam is at rest, pairs whose speeds the velocity rounds let rest must not keep
    /// closing in, or the position rounds push every pair of the jam apart again in every round of every step.
    /// </summary>
    [Fact]
    public void A_deep_jam_at_rest_is_not_pushed_apart_again_at_every_step()
    {
        t.World.colouredFrom = int.MaxValue;
        t.Ground();
        const int PerSide = 500, Rows = 23;
        var walkers = new List<(Rigidbody body, float direction)>();
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < PerSide; k++)
            {
                var unit = new GameObject("Unit " + side + " " + k);
                unit.transform.position = new Vector3(side * (1f + k / Rows), 0, k % Rows - Rows / 2f);
                var body = unit.AddComponent<Rigidbody>();
                body.constraints = RigidbodyConstraints.FreezeRotation;
                var capsule = unit.AddComponent<CapsuleCollider>();
                capsule.center = new Vector3(0, 0.9f, 0);
                capsule.radius = 0.4f;
                capsule.height = 1.8f;
                if (k % 2 == 0) walkers.Add((body, -side));
            }
        long pushes = 0;
        for (int s = 0; s < 1_250; s++)
        {
            foreach (var (body, direction) in walkers) body.velocity = new Vector3(direction * 3f, 0, 0);
            t.Tick();
            if (s >= 1_200) pushes += t.World.positionPushes;
        }
        float perStep = pushes / 50f;
        Assert.True(perStep < 0.5f * t.World.ContactCount, $"{perStep} position pushes a step among {t.World.ContactCount} contacts");
    }
}
