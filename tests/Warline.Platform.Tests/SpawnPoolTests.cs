/*
 * Checks the pool that hands out copies of a template and takes them back when they are destroyed.
 * Spawn goes through SpawnPool.Instantiate, EngineObject.Destroy ends a life, and the following
 * tick carries the removal out, so the tests tick before they look. PoolProbe writes its lifecycle
 * calls to the shared HookLog, which is cleared before the stretch a test wants to read. Whether a
 * copy was reused is judged by object identity: the same object again, or a different one.
 */
using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;
using Warline.Platform.Rendering;
using Warline.Platform.Scenes;

namespace Warline.Platform.Tests;

/// <summary>
/// Copies from a spawn pool live as new copies do (lifecycle, data, working state) and go back to the pool however
/// their life ends, without a later life being cut short by an earlier one.
/// </summary>
public class SpawnPoolTests
{
    /// <summary>
    /// The probe's charge and label, the tag and the head's position are the values a reused copy
    /// must return to, so the assertions below repeat them and must change with them.
    /// </summary>
    const string Shot = """
        {
          "name": "Shot", "tag": "archor",
          "components": [
            { "type": "Rigidbody", "mass": 0.2 },
            { "type": "BoxCollider", "isTrigger": true, "size": [0.1, 0.1, 0.5] },
            { "type": "PoolProbe", "charge": 5, "label": "template" }
          ],
          "children": [ { "name": "Head", "position": [0, 0, 0.4], "components": [ { "type": "MeshRenderer", "mesh": "Cone" } ] } ]
        }
        """;

    static TestWorld World() => new(("templates/Shot.json", Shot));

    /// <summary>
    /// Loads the template by path on every call, so reuse depends on the pool recognising it as the
    /// same one each time.
    /// </summary>
    static GameObject Spawn(Vector3 at) => SpawnPool.Instantiate(Resources.Load("templates/Shot")!, at, Quaternion.Identity);

    /// <summary>
    /// A copy whose destruction has been asked for counts as gone at once, even before a tick has
    /// carried it out.
    /// </summary>
    static bool InScene(GameObject go) => go.IsAlive() && go.activeInHierarchy && !go.IsDestroyRequested;

    [Fact]
    public void A_copy_taken_back_lives_again_from_Awake_with_the_templates_data_and_a_new_copys_state()
    {
        using var world = World();
        var first = Spawn(new Vector3(1, 2, 3));
        world.Tick();
        var probe = first.GetComponent<PoolProbe>()!;
        // From here each kind of state is spoiled in turn: script fields, the body's motion, a
        // component's enabled flag, a child's position and the tag. Whatever the pool fails to
        // restore shows up in the second life.
        probe.charge = 99;
        probe.label = "used";
        probe.Hit();
        var body = first.GetComponent<Rigidbody>()!;
        body.velocity = new Vector3(4, 5, 6);
        body.isKinematic = true;
        // No tick runs between this and the Destroy call, so the force is still waiting when the
        // life ends and must not push the next one.
        body.AddForce(new Vector3(0, 100, 0));
        first.GetComponent<BoxCollider>()!.enabled = false;
        first.transform.Find("Head")!.localPosition = new Vector3(9, 9, 9);
        first.tag = "Untagged";
        HookLog.Clear();
        EngineObject.Destroy(first);
        world.Tick();
        // The game sees the usual end of an object, although the object itself is kept and rests
        // in the pool.
        Assert.Equal("Probe.OnDisable Probe.OnDestroy", HookLog.Text);
        Assert.False(InScene(first));
        Assert.Equal(1, SpawnPool.Of(world.Engine).RestingCount);

        HookLog.Clear();
        var second = Spawn(new Vector3(-1, 0, 0));
        Assert.Same(first, second);
        Assert.Equal(0, SpawnPool.Of(world.Engine).RestingCount);
        Assert.Equal("Probe.Awake Probe.OnEnable", HookLog.Text);
        // Awake and OnEnable have run inside the spawn call, but Start waits for the next tick, as
        // it does for a new object. The flag from the first life must therefore be reset.
        Assert.False(probe.Started);
        world.Tick();
        Assert.Equal("Probe.Awake Probe.OnEnable Probe.Start", HookLog.Text);
        Assert.True(InScene(second));
        Assert.Equal("Shot(Clone)", second.name);
        Assert.Equal("archor", second.tag);
        // Finding the copy by tag shows that the lookup was restored too, not just the tag field
        // changed to Untagged above.
        Assert.Contains(second, GameObject.FindGameObjectsWithTag("archor"));
        Assert.Equal((5, "template", 0), (probe.charge, probe.label, probe.Hits));
        Assert.False(body.isKinematic);
        Assert.True(second.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(new Vector3(0, 0, 0.4f), second.transform.Find("Head")!.localPosition);
        // One step of gravity from rest at the new place: no velocity or force carried over from the last life.
        Assert.True(body.velocity.Y < 0f && body.velocity.X == 0f && body.velocity.Z == 0f, $"velocity {body.velocity}");
        Assert.InRange(second.transform.position.Y, -0.01f, 0f);
        Assert.Equal(-1f, second.transform.position.X);
    }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum LifeEnd { Destroyed, DestroyedLater, ParentDestroyed }

    [Theory]
    [InlineData(LifeEnd.Destroyed)]
    [InlineData(LifeEnd.DestroyedLater)]
    [InlineData(LifeEnd.ParentDestroyed)]
    public void However_a_life_ends_the_copy_leaves_the_scene_and_is_taken_back_by_the_next_spawn(LifeEnd end)
    {
        using var world = World();
        var holder = new GameObject("Holder");
        var copy = Spawn(Vector3.Zero);
        // The copy gets a parent in all three cases, so they start alike and the check for a
        // missing parent afterwards means something.
        copy.transform.SetParent(holder.transform, true);
        world.Tick();
        HookLog.Clear();
        switch (end)
        {
            case LifeEnd.Destroyed: EngineObject.Destroy(copy); break;
            case LifeEnd.DestroyedLater: EngineObject.Destroy(copy, 0.1f); break;
            case LifeEnd.ParentDestroyed: EngineObject.Destroy(holder); break;
        }
        // Six ticks take the clock past the 0.1 s delay; the other two endings are complete after
        // one.
        world.Tick(end == LifeEnd.DestroyedLater ? 6 : 1);

        Assert.False(InScene(copy));
        // The copy must be detached from its holder, or a reused one would appear under an old
        // parent, or be lost with it.
        Assert.Null(copy.transform.parent);
        Assert.Equal("Probe.OnDisable Probe.OnDestroy", HookLog.Text);
        Assert.DoesNotContain(copy.GetComponent<PoolProbe>(), world.Engine.FindObjectsOfType<PoolProbe>());
        Assert.Null(GameObject.Find("Shot(Clone)"));
        // A resting copy must leave the physics world as well, or an unseen collider could still
        // be hit.
        Assert.Equal(0, world.Engine.Physics.ColliderCount);
        // Destroying the parent really destroys the parent, while the pooled child is saved from
        // it and returned by the spawn below.
        Assert.Equal(end == LifeEnd.ParentDestroyed, holder.IsDestroyed);
        Assert.Same(copy, Spawn(Vector3.Zero));
    }

    [Fact]
    public void Reserved_copies_are_made_at_once_outside_the_scene_and_join_it_as_new_copies_when_spawned()
    {
        using var world = World();
        var template = Resources.Load("templates/Shot")!;
        var pool = SpawnPool.Of(world.Engine);
        HookLog.Clear();
        // Shares add up: four halves are two copies.
        for (int i = 0; i < 4; i++) pool.Reserve(template, 0.5);
        // Made counts the copies created for the template, and RestingCount those waiting. Both
        // are 2, since nothing has been spawned yet.
        Assert.Equal((2, 2), (pool.Made(template), pool.RestingCount));
        // Reserving runs no hooks, so game code does not notice copies that are not in play.
        Assert.Equal("", HookLog.Text);
        Assert.Null(GameObject.Find("Shot(Clone)"));

        var a = Spawn(new Vector3(1, 0, 0));
        var b = Spawn(new Vector3(2, 0, 0));
        world.Tick();
        // Each spawn runs Awake and OnEnable straight away, one copy after the other. Both Start
        // calls follow together in the tick.
        Assert.Equal("Probe.Awake Probe.OnEnable Probe.Awake Probe.OnEnable Probe.Start Probe.Start", HookLog.Text);
        Assert.True(InScene(a) && InScene(b));
        Assert.Equal(2, pool.Made(template));
        // The two reserved copies are in use, so this spawn has to make a third.
        Spawn(Vector3.Zero);
        Assert.Equal(3, pool.Made(template));
        // Asking again for what was made already makes nothing more.
        pool.Reserve(template, 1);
        Assert.Equal(3, pool.Made(template));
    }

    [Fact]
    public void A_delayed_destruction_asked_for_in_one_life_does_not_end_the_next()
    {
        using var world = World();
        var copy = Spawn(Vector3.Zero);
        // Two endings are asked for in one life. The second takes effect in the next tick and
        // leaves the delayed one outstanding when the copy is spawned again.
        EngineObject.Destroy(copy, 0.1f);
        EngineObject.Destroy(copy);
        world.Tick();
        Assert.Same(copy, Spawn(Vector3.Zero));
        // Ten ticks go well past the 0.1 s of the old request, for which six are enough elsewhere.
        world.Tick(10);
        Assert.True(InScene(copy), "the earlier life's timer ended the new life");
        // The new life can still be ended by a delay of its own, so old requests are not ignored
        // by switching delays off.
        EngineObject.Destroy(copy, 0.1f);
        world.Tick(6);
        Assert.False(InScene(copy));
    }

    [Fact]
    public void A_copy_that_lost_a_part_during_its_life_is_not_taken_back()
    {
        using var world = World();
        var copy = Spawn(Vector3.Zero);
        world.Tick();
        // Without its collider the copy no longer matches the template. Reusing it would hand the
        // game a shot that cannot hit, so the next spawn must be another object with all its
        // parts.
        EngineObject.Destroy(copy.GetComponent<BoxCollider>());
        world.Tick();
        EngineObject.Destroy(copy);
        world.Tick();
        var next = Spawn(Vector3.Zero);
        Assert.NotSame(copy, next);
        Assert.NotNull(next.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Leaving_the_scene_destroys_resting_copies_for_good()
    {
        using var world = World();
        var copy = Spawn(Vector3.Zero);
        world.Tick();
        EngineObject.Destroy(copy);
        world.Tick();
        HookLog.Clear();
        world.Engine.Scenes.UnloadAll(includeSurvivors: false);
        Assert.True(copy.IsDestroyed);
        // Its OnDestroy ran when its life ended, not a second time.
        Assert.Equal("", HookLog.Text);
        // The destroyed copy must also be gone from the pool, or the next spawn would hand out a
        // dead object.
        Assert.NotSame(copy, Spawn(Vector3.Zero));
    }

    [Fact]
    public void Spawning_and_destroying_pooled_copies_makes_no_garbage_once_the_pool_holds_them()
    {
        using var world = World();
        var template = Resources.Load("templates/Shot")!;
        // Allocated once outside the cycle, so the test's own bookkeeping does not add to the
        // bytes measured.
        var copies = new GameObject[8];
        void Cycle()
        {
            // The probe's own log grows with every call it records.
            HookLog.Clear();
            for (int i = 0; i < copies.Length; i++) copies[i] = SpawnPool.Instantiate(template, new Vector3(i, 1, 0), Quaternion.Identity);
            world.Tick();
            foreach (var c in copies) EngineObject.Destroy(c);
            world.Tick();
        }
        // The first round makes the eight copies and the second already reuses them, so one-time
        // costs fall before the measurement.
        Cycle();
        Cycle();
        // The frames alone, with nothing spawned, are the yardstick: the host and engine may keep some of their own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // A cycle holds two ticks, so 20 times two ticks gives the same number of frames as the 20
        // cycles measured next.
        for (int n = 0; n < 20; n++) world.Tick(2);
        long frames = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 20; n++) Cycle();
        long cycles = GC.GetAllocatedBytesForCurrentThread() - before;
        // The cycles may allocate no more than the bare frames did, so even a small allocation per
        // spawn would show, repeated 160 times.
        Assert.True(cycles <= frames, $"20 rounds of 8 spawns and destructions made {cycles - frames} bytes beyond the frames' own {frames}");
    }
}
