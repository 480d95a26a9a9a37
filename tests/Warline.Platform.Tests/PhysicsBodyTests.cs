/*
 * Checks how a Rigidbody without colliders turns forces, gravity, drag and locks into velocity and
 * position, one fixed step of 0.02 s at a time. The tests build bodies with FreeBody, change them,
 * advance the world with t.Tick and compare with figures worked out by hand. xUnit creates a new
 * instance of the class for each test case, so the host in t is never shared between cases and
 * Dispose ends it after each one.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

public sealed class PhysicsBodyTests : IDisposable
{
    readonly PhysicsTestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// No collider is added, so several bodies can start at the origin without pushing each other
    /// apart.
    /// </summary>
    Rigidbody FreeBody(float mass)
    {
        var go = new GameObject("Body");
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        return rb;
    }

    [Theory]
    // A force waits for the step and is scaled by it: 100 × 0.02 ÷ 2 = 1. An impulse acts at once: 100 ÷ 2 = 50.
    [InlineData(ForceMode.Force, 0f, 1f)]
    [InlineData(ForceMode.Acceleration, 0f, 2f)]
    [InlineData(ForceMode.Impulse, 50f, 50f)]
    [InlineData(ForceMode.VelocityChange, 100f, 100f)]
    public void Force_modes_change_velocity_by_their_own_rule(ForceMode mode, float before, float after)
    {
        // A mass of 2 tells the modes apart, as Acceleration and VelocityChange ignore it: 100 ×
        // 0.02 = 2 after the step, and 100 at once.
        var rb = FreeBody(2f);
        t.Tick();
        rb.AddForce(new Vector3(0, 0, 100f), mode);
        Assert.Equal(before, rb.velocity.Z, 4);
        t.Tick();
        Assert.Equal(after, rb.velocity.Z, 4);
        // Applied once: a second step adds nothing more.
        t.Tick();
        Assert.Equal(after, rb.velocity.Z, 4);
    }

    [Fact]
    public void A_force_moves_the_body_by_the_velocity_it_gave_in_the_same_step()
    {
        var rb = FreeBody(1f);
        t.Tick();
        rb.AddForce(new Vector3(50f, 0, 0));
        // Velocity has to be updated before position within the step; the other way round, X would
        // still be 0 here.
        t.Tick();
        // v = 50 × 0.02 = 1, position after the step = v × 0.02.
        Assert.Equal(0.02f, rb.transform.position.X, 5);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePosition, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeAll, 0f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 1f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ, 1f, 0f, 0f)]
    [InlineData(RigidbodyConstraints.FreezeRotation, 1f, 1f, 1f)]
    public void Locked_position_axes_are_not_moved_by_velocity_or_gravity(RigidbodyConstraints locks, float mx, float my, float mz)
    {
        var rb = FreeBody(1f);
        rb.useGravity = true;
        rb.constraints = locks;
        t.Tick();
        for (int i = 0; i < 10; i++)
        {
            // Set anew before each step so gravity cannot build up: a free axis covers about 3 ×
            // 0.02 × 10 = 0.6, well past the 0.1 threshold below.
            rb.velocity = new Vector3(3f, 3f, 3f);
            t.Tick();
        }
        var p = rb.transform.position;
        Assert.Equal(mx != 0, MathF.Abs(p.X) > 0.1f);
        Assert.Equal(my != 0, MathF.Abs(p.Y) > 0.1f);
        Assert.Equal(mz != 0, MathF.Abs(p.Z) > 0.1f);
    }

    [Fact]
    public void A_kinematic_body_moves_only_where_its_transform_is_set()
    {
        var rb = FreeBody(1f);
        rb.isKinematic = true;
        rb.useGravity = true;
        // Each influence has an axis of its own, velocity on X, gravity on Y and force on Z, so a
        // failure shows which one got through.
        rb.velocity = new Vector3(5, 0, 0);
        rb.AddForce(new Vector3(0, 0, 100f));
        t.Tick(5);
        Assert.Equal(Vector3.Zero, rb.transform.position);
        rb.transform.position = new Vector3(1, 2, 3);
        t.Tick();
        Assert.Equal(new Vector3(1, 2, 3), rb.transform.position);
        // A force added while kinematic is dropped, not kept for later.
        rb.isKinematic = false;
        rb.useGravity = false;
        // With velocity and gravity out of the way, a force kept from earlier would show as 100 ×
        // 0.02 = 2 on Z.
        rb.velocity = Vector3.Zero;
        t.Tick();
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    [Fact]
    public void Gravity_accelerates_a_free_body_and_drag_slows_it()
    {
        var falling = FreeBody(1f);
        falling.useGravity = true;
        var dragged = FreeBody(1f);
        dragged.useGravity = false;
        dragged.drag = 5f;
        dragged.velocity = new Vector3(10f, 0, 0);
        // 50 steps make 1 s, so the fall reaches 9.81. Drag of 5 takes 5 × 0.02 = 0.1 of the speed
        // each step, and the distances add up to roughly 10 × 0.02 ÷ 0.1 = 2.
        t.Tick(50);
        Assert.Equal(-9.81f, falling.velocity.Y, 2);
        Assert.InRange(dragged.velocity.X, 0.01f, 0.1f);   // 10 × 0.9^50
        Assert.InRange(dragged.transform.position.X, 1.5f, 2.5f);
    }
}
