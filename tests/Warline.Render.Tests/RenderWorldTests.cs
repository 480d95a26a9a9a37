/*
 * Checks what an engine's RenderWorld reports as objects are switched, destroyed and changed: the
 * drawing camera, the renderer list and the sun. Objects are created without naming an engine and
 * land in the TempEngine made last, so each test creates its engine before any object. The tests
 * then change objects or components and read the world again, expecting it to be up to date at
 * once.
 */
using Warline.Platform.Core;
using Warline.Platform.Rendering;

namespace Warline.Render.Tests;

public sealed class RenderWorldTests
{
    /// <summary>
    /// Depth is assigned after AddComponent, when the camera is already active, so the world must
    /// use the current depth and not the one it had on joining.
    /// </summary>
    static Camera MakeCamera(string name, float depth, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    [Fact]
    public void The_picture_comes_from_the_deepest_active_camera_and_an_alternative_shows_while_it_is_on()
    {
        using var t = new TempEngine();
        var main = MakeCamera("Main Camera", 0, "MainCamera");
        var ride = MakeCamera("Ride", 0);
        var overview = MakeCamera("Overview", 0);
        // Both alternatives start active at the same depth as main and must go off before the
        // first check, or one of them would be drawing.
        ride.gameObject.SetActive(false);
        overview.gameObject.SetActive(false);
        var world = t.Engine.RenderWorld;
        Assert.Same(main, world.DrawingCamera);

        // The hidden panel switches alternative cameras by their objects; equal depth: the last switched on shows.
        ride.gameObject.SetActive(true);
        Assert.Same(ride, world.DrawingCamera);
        overview.gameObject.SetActive(true);
        Assert.Same(overview, world.DrawingCamera);
        // The choice falls back to ride, not main, because ride was switched on later than main
        // and is still active.
        overview.gameObject.SetActive(false);
        Assert.Same(ride, world.DrawingCamera);
        ride.gameObject.SetActive(false);
        Assert.Same(main, world.DrawingCamera);

        // A higher depth wins over a later switch; a disabled camera draws nothing.
        main.depth = 5;
        ride.gameObject.SetActive(true);
        Assert.Same(main, world.DrawingCamera);
        // Only the component goes off; its object stays active. Camera.main turns null although
        // ride is drawing, since ride does not carry the tag.
        main.enabled = false;
        Assert.Same(ride, world.DrawingCamera);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Only_the_camera_tagged_MainCamera_is_the_main_camera()
    {
        using var t = new TempEngine();
        // The greater depth of 3 would win the picture, but it does not make this camera the main
        // one.
        MakeCamera("Other", 3);
        Assert.Null(Camera.main);
        var main = MakeCamera("Main Camera", 0, "MainCamera");
        Assert.Same(main, Camera.main);
    }

    [Fact]
    public void The_renderer_list_holds_exactly_the_renderers_of_active_objects_through_churn()
    {
        using var t = new TempEngine();
        var all = new List<MeshRenderer>();
        for (int i = 0; i < 200; i++) all.Add(new GameObject("Part " + i).AddComponent<MeshRenderer>());
        // Remove from the middle, the ends and in runs, by switching off and by destroying.
        for (int i = 0; i < all.Count; i += 3) all[i].gameObject.SetActive(false);
        // Some of these are already switched off. Part 36, for one, is switched off, destroyed and
        // then switched on again below, and must still stay out of the list.
        for (int i = 1; i < all.Count; i += 7) EngineObject.Destroy(all[i].gameObject);
        t.Host.Tick();
        for (int i = 0; i < all.Count; i += 6) all[i].gameObject.SetActive(true);

        var expected = all.Where(r => r.IsAlive() && r.gameObject.activeInHierarchy).ToHashSet();
        var listed = t.Engine.RenderWorld.Renderers;
        // SetEquals ignores duplicates, so the count is what catches a renderer listed twice.
        Assert.Equal(expected.Count, listed.Count);
        Assert.True(expected.SetEquals(listed));
    }

    [Fact]
    public void Two_engines_in_one_process_do_not_see_each_others_renderers()
    {
        using var a = new TempEngine();
        new GameObject("A").AddComponent<MeshRenderer>();
        using var b = new TempEngine();
        new GameObject("B1").AddComponent<MeshRenderer>();
        new GameObject("B2").AddComponent<MeshRenderer>();
        // Read only after the second engine has its objects, so a list shared between engines
        // would show three here.
        Assert.Single(a.Engine.RenderWorld.Renderers);
        Assert.Equal(2, b.Engine.RenderWorld.Renderers.Count);
    }

    [Fact]
    public void The_sun_is_the_first_active_directional_light()
    {
        using var t = new TempEngine();
        // Made first and turned into a point light afterwards, so picking the oldest light without
        // looking at its current type would fail. The other two keep the default type, which the
        // test relies on being directional.
        var point = new GameObject("Lamp").AddComponent<Light>();
        point.type = LightType.Point;
        var first = new GameObject("Sun").AddComponent<Light>();
        var second = new GameObject("Moon").AddComponent<Light>();
        Assert.Same(first, t.Engine.RenderWorld.Sun);
        first.gameObject.SetActive(false);
        Assert.Same(second, t.Engine.RenderWorld.Sun);
    }
}
