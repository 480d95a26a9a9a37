/*
 * Checks when Destroy takes effect and what goes with the destroyed object. A request only marks
 * its target: lookups still find it until the frame ends, and Tick runs the frame that carries the
 * request out. The tests therefore ask, tick, then look at IsAlive, the find methods and the
 * engine's object list. Hook order is read from the static HookLog, which HookLogger components
 * fill and which a test clears before the part it wants to see.
 */
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

public class DestructionTests
{
    [Fact]
    public void A_destroyed_object_is_found_until_the_frame_ends_and_never_after()
    {
        using var world = new TestWorld();
        var go = new GameObject("Doomed") { tag = "Enemy" };
        var watcher = new GameObject("Watcher").AddComponent<HookLogger>();
        bool foundAfterRequest = false, foundByTagAfterRequest = false;
        watcher.onUpdate = _ =>
        {
            // The request is made once, from inside the first frame's update, so the two lookups
            // after it happen while that frame is still running. Both flags start false, so the
            // test also fails if this callback never runs.
            if (Time.frameCount != 1) return;
            EngineObject.Destroy(go);
            foundAfterRequest = GameObject.Find("Doomed") == go;
            foundByTagAfterRequest = GameObject.FindGameObjectsWithTag("Enemy").Contains(go);
        };
        world.Tick();

        Assert.True(foundAfterRequest);
        Assert.True(foundByTagAfterRequest);
        Assert.Null(GameObject.Find("Doomed"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        Assert.False(go.IsAlive());
        Assert.False(go.transform.IsAlive());
        Assert.DoesNotContain(go, world.Engine.Objects);
    }

    [Fact]
    public void Destroying_an_object_takes_its_children_but_destroying_a_child_leaves_the_parent()
    {
        using var world = new TestWorld();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        var other = new GameObject("Other");
        child.transform.SetParent(parent.transform);
        other.transform.SetParent(parent.transform);

        // Destroying one child must close the gap in the parent's list, which is why Other is
        // expected at index 0 afterwards.
        EngineObject.Destroy(child);
        world.Tick();
        Assert.True(parent.IsAlive());
        Assert.Equal(1, parent.transform.childCount);
        Assert.Same(other.transform, parent.transform.GetChild(0));

        EngineObject.Destroy(parent);
        world.Tick();
        Assert.False(other.IsAlive());
        // Child went in the first tick, Parent and Other in the second, so no object is left.
        Assert.Equal(0, world.Engine.ObjectCount);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object()
    {
        using var world = new TestWorld();
        var logger = new GameObject("A").AddComponent<HookLogger>();
        world.Tick();
        HookLog.Clear();
        EngineObject.Destroy(logger);
        // The component is still attached here because no frame has ended since the request.
        Assert.NotNull(logger.gameObject.GetComponent<HookLogger>());
        world.Tick();
        Assert.Null(logger.gameObject.GetComponent<HookLogger>());
        Assert.True(logger.gameObject.IsAlive());
        Assert.False(logger.IsAlive());
        Assert.EndsWith("A.OnDisable A.OnDestroy", HookLog.Text);
    }

    /// <summary>
    /// The expected frame is the delay divided by frame time times time scale: 0.1 / (0.01 x 1) =
    /// 10, 0.1 / (0.01 x 2) = 5 and 0.3 / (0.1 x 1) = 3. At scale 0 no scaled time passes, so the
    /// object outlives the loop and the result stays -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.01f, 0.1f, 10)]
    [InlineData(2f, 0.01f, 0.1f, 5)]
    [InlineData(1f, 0.1f, 0.3f, 3)]
    [InlineData(0f, 0.01f, 0.1f, -1)]   // scaled time: held while the game is paused
    public void A_delayed_destruction_waits_its_time(float timeScale, float frameTime, float delay, int destroyedInFrame)
    {
        using var world = new TestWorld();
        world.Host.FrameTime = frameTime;
        Time.timeScale = timeScale;
        var go = new GameObject("Later");
        EngineObject.Destroy(go, delay);
        int frame = -1;
        // Stops at the first frame that finds the object dead, and gives up after 30. Until then
        // the object must still be found by name.
        for (int i = 1; i <= 30 && frame < 0; i++)
        {
            world.Tick();
            if (!go.IsAlive()) frame = i;
            else Assert.Same(go, GameObject.Find("Later"));
        }
        Assert.Equal(destroyedInFrame, frame);
    }

    [Fact]
    public void Objects_whose_delays_end_in_the_same_frame_are_destroyed_in_the_order_asked()
    {
        using var world = new TestWorld();
        var a = new GameObject("A").AddComponent<HookLogger>();
        var b = new GameObject("B").AddComponent<HookLogger>();
        var c = new GameObject("C").AddComponent<HookLogger>();
        // The request order C, A, B differs from the creation order A, B, C, so a pass that simply
        // walked the objects as created would fail.
        EngineObject.Destroy(c.gameObject, 0.05f);
        EngineObject.Destroy(a.gameObject, 0.05f);
        EngineObject.Destroy(b.gameObject, 0.05f);
        HookLog.Clear();
        world.Tick(3);
        var destroys = HookLog.Text.Split(' ').Where(e => e.EndsWith("OnDestroy"));
        Assert.Equal("C.OnDestroy A.OnDestroy B.OnDestroy", string.Join(" ", destroys));
    }
}
