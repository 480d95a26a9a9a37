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
}
