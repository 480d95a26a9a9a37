using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

public sealed class PhysicsRaycastTests : IDisposable
{
    readonly PhysicsTestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>A shape whose surface facing -Z lies at <paramref name="front"/> on the Z axis.</summary>
    static Collider Shape(string kind, float front, string name, bool trigger = false)
    {
        var go = new GameObject(name);
        Collider c;
        switch (kind)
        {
            case "sphere":
                go.transform.position = new Vector3(0, 0, front + 0.5f);
                c = go.AddComponent<SphereCollider>();
                break;
            case "upright capsule":
                go.transform.position = new Vector3(0, 0, front + 0.5f);
                c = go.AddComponent<CapsuleCollider>();
                break;
            case "lying capsule":   // along Z: the ray meets its end cap
                go.transform.position = new Vector3(0, 0, front + 1f);
                var cap = go.AddComponent<CapsuleCollider>();
                cap.direction = 2;
                c = cap;
                break;
            case "turned box":      // a unit cube turned 45° about Y: its front edge points at the ray
                go.transform.position = new Vector3(0, 0, front + MathF.Sqrt(0.5f));
                go.transform.rotation = MathUtil.Euler(0, 45, 0);
                c = go.AddComponent<BoxCollider>();
                break;
            default: throw new ArgumentException(kind);
        }
        c.isTrigger = trigger;
        return c;
    }

    public static TheoryData<string, string> Pairs()
    {
        var kinds = new[] { "sphere", "upright capsule", "lying capsule", "turned box" };
        var data = new TheoryData<string, string>();
        foreach (var near in kinds) data.Add(near, kinds[(Array.IndexOf(kinds, near) + 1) % kinds.Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_ray_returns_the_nearer_of_two_colliders_whichever_came_first(string near, string far)
    {
        Shape(far, 10f, "Far");        // registered first
        Shape(near, 4f, "Near", trigger: true);
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        Assert.True(t.World.Raycast(ray, out var hit));
        Assert.Equal("Near", hit.collider.name);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(4f, hit.point.Z, 3);
        Assert.True(hit.normal.Z < -0.7f, $"normal {hit.normal}");

        t.Tick();   // the same after a step
        Assert.True(t.World.Raycast(ray, out hit));
        Assert.Equal("Near", hit.collider.name);
    }

    [Fact]
    public void A_ray_sees_a_collider_where_code_just_put_it_and_misses_one_switched_off()
    {
        var a = Shape("sphere", 4f, "A");
        var b = Shape("sphere", 8f, "B");
        t.Tick();
        a.transform.position = new Vector3(0, 0, 20f);   // moved after the step, before the query
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(t.World.Raycast(ray, out var hit));
        Assert.Equal("B", hit.collider.name);
        b.enabled = false;
        Assert.True(t.World.Raycast(ray, out hit));
        Assert.Equal("A", hit.collider.name);
        Assert.False(t.World.Raycast(ray, out _, maxDistance: 19f));
    }

    /// <summary>
    /// Queries in a row keep what they learnt of the colliders only while nothing changed: each case changes one
    /// thing between two casts, with no step in between, and the second cast must see it.
    /// </summary>
    [Theory]
    [InlineData("nothing", "Near")]
    [InlineData("the parent of the near one moved away", "Far")]
    [InlineData("the near one switched off", "Far")]
    [InlineData("a collider added to an object that never moved", "Nearest")]
    [InlineData("a collider added, then the near one moved in front of it", "Near")]
    public void A_second_ray_cast_sees_what_changed_since_the_first(string change, string expected)
    {
        var parent = new GameObject("Holder");
        var near = Shape("sphere", 6f, "Near");
        near.transform.SetParent(parent.transform, true);
        Shape("sphere", 12f, "Far");
        var still = new GameObject("Nearest");
        still.transform.position = new Vector3(0, 0, 3.5f);
        t.Tick();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        var buffer = new RaycastHit[4];
        Assert.True(t.World.Raycast(ray, out var hit));
        Assert.Equal("Near", hit.collider.name);
        Assert.Equal(2, t.World.RaycastNonAlloc(ray, buffer));

        switch (change)
        {
            case "nothing": break;
            case "the parent of the near one moved away": parent.transform.position = new Vector3(50, 0, 0); break;
            case "the near one switched off": near.enabled = false; break;
            case "a collider added to an object that never moved": still.AddComponent<SphereCollider>(); break;
            case "a collider added, then the near one moved in front of it":
                still.AddComponent<SphereCollider>();
                Assert.True(t.World.Raycast(ray, out hit));
                Assert.Equal("Nearest", hit.collider.name);
                parent.transform.position = new Vector3(0, 0, -4);
                break;
            default: throw new ArgumentException(change);
        }

        Assert.True(t.World.Raycast(ray, out hit), change);
        Assert.Equal(expected, hit.collider.name);
        int n = t.World.RaycastNonAlloc(ray, buffer);
        Assert.Equal(expected, buffer[0].collider.name);
        Assert.Equal(hit.distance, buffer[0].distance);
        var spheres = new Collider[4];
        Assert.Equal(n, t.World.OverlapSphereNonAlloc(new Vector3(0, 0, 10), 7.5f, spheres));
    }

    /// <summary>
    /// The box test every cast starts with must answer as the plain slab test does: NaN-aware min and max on every
    /// axis, a NaN slab (a zero direction component with the origin on a face) counting as a hit. Random boxes and
    /// rays, with components drawn often from the values where the two could part: zeros of both signs, infinities,
    /// origins on a face, rays along an axis, distances of zero and below.
    /// </summary>
    [Fact]
    public void The_box_test_answers_as_the_plain_slab_test_for_every_kind_of_ray()
    {
        var random = new Random(19);
        float[] awkward = { 0f, -0f, 1f, -1f, float.PositiveInfinity, float.NegativeInfinity, 0.5f, -0.5f };
        float Pick() => random.Next(3) == 0 ? awkward[random.Next(awkward.Length)] : (float)(random.NextDouble() * 8 - 4);
        Vector3 Pick3() => new(Pick(), Pick(), Pick());
        int hits = 0, nanRays = 0;
        for (int i = 0; i < 200_000; i++)
        {
            var a = Pick3();
            var b = Pick3();
            var min = Vector3.Min(a, b);
            var max = Vector3.Max(a, b);
            // Origins often on a face or an edge of the box, directions often along an axis.
            var o = Pick3();
            if (random.Next(3) == 0) o.X = random.Next(2) == 0 ? min.X : max.X;
            if (random.Next(3) == 0) o.Y = random.Next(2) == 0 ? min.Y : max.Y;
            var d = Pick3();
            var inverse = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
            float reach = random.Next(4) switch { 0 => float.PositiveInfinity, 1 => 0f, 2 => -1f, _ => Pick() };
            bool expected = PlainSlabTest(min, max, o, inverse, reach);
            Assert.True(expected == RayShapeIntersection.Aabb(min, max, o, inverse, reach),
                $"box {min}..{max}, origin {o}, inverse direction {inverse}, reach {reach}: the plain test says {expected}");
            if (expected) hits++;
            if (float.IsNaN(((min - o) * inverse + (max - o) * inverse).Length())) nanRays++;
        }
        // The draw reached both answers and the NaN case, or the comparison proved little.
        Assert.InRange(hits, 1_000, 199_000);
        Assert.True(nanRays > 1_000, $"only {nanRays} rays with a NaN slab");
    }

    static bool PlainSlabTest(Vector3 min, Vector3 max, Vector3 o, Vector3 invD, float maxDistance)
    {
        float t1 = (min.X - o.X) * invD.X, t2 = (max.X - o.X) * invD.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invD.Y; t2 = (max.Y - o.Y) * invD.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invD.Z; t2 = (max.Z - o.Z) * invD.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxDistance);
    }

    [Fact]
    public void All_hits_come_nearest_first_into_the_callers_buffer()
    {
        Shape("sphere", 9f, "Third");
        Shape("turned box", 3f, "First");
        Shape("upright capsule", 6f, "Second");
        var hits = new RaycastHit[2];
        int n = t.World.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), hits);
        Assert.Equal(2, n);
        Assert.Equal(new[] { "First", "Second" }, hits.Select(h => h.collider.name));
    }

    [Fact]
    public void A_ray_from_the_camera_through_the_screen_centre_meets_the_ground_below_it()
    {
        t.Ground();
        var cam = new GameObject("Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 10, -10);
        cam.transform.rotation = MathUtil.Euler(45, 0, 0);
        var camera = cam.AddComponent<Warline.Platform.Rendering.Camera>();
        t.Tick();
        var ray = camera.ScreenPointToRay(new Vector3(t.Engine.ScreenSize / 2f, 0));
        Assert.True(t.World.Raycast(ray, out var hit));
        Assert.Equal("Ground", hit.collider.name);
        Assert.Equal(0f, hit.point.Y, 3);
        Assert.Equal(0f, hit.point.Z, 2);
        Assert.Equal(Vector3.UnitY, hit.normal);
    }
}
