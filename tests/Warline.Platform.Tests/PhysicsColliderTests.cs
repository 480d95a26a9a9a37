using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

public sealed class PhysicsColliderTests : IDisposable
{
    readonly PhysicsTestHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void A_collider_belongs_to_the_body_on_its_object_or_its_nearest_parent()
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform, false);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(mid.transform, false);
        var onLeaf = leaf.AddComponent<SphereCollider>();
        var onRoot = root.AddComponent<SphereCollider>();
        Assert.Null(onLeaf.attachedRigidbody);

        var rootBody = root.AddComponent<Rigidbody>();
        t.Tick();
        Assert.Same(rootBody, onLeaf.attachedRigidbody);
        Assert.Same(rootBody, onRoot.attachedRigidbody);

        var midBody = mid.AddComponent<Rigidbody>();
        t.Tick();
        Assert.Same(midBody, onLeaf.attachedRigidbody);

        EngineObject.Destroy(midBody);
        t.Tick(2);
        Assert.Same(rootBody, onLeaf.attachedRigidbody);
    }

    [Fact]
    public void A_body_rests_on_the_ground_on_the_shape_of_its_child()
    {
        t.Ground();
        var go = new GameObject("Cart");
        go.transform.position = new Vector3(0, 3, 0);
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        var wheel = new GameObject("Wheel");
        wheel.transform.SetParent(go.transform, false);
        wheel.transform.localPosition = new Vector3(0, -1f, 0);
        wheel.AddComponent<SphereCollider>().radius = 0.25f;
        t.Tick(150);
        // The wheel's bottom touches y = 0: its centre at 0.25, the body one unit above it.
        Assert.Equal(1.25f, go.transform.position.Y, 2);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 3f)]
    [InlineData(4f, 1f)]
    public void Overlapping_bodies_part_by_their_inverse_masses(float massA, float massB)
    {
        var (a, ra) = t.Unit(new Vector3(-0.2f, 0, 0), "A");
        var (b, rb) = t.Unit(new Vector3(0.2f, 0, 0), "B");
        ra.useGravity = rb.useGravity = false;
        ra.mass = massA; rb.mass = massB;
        t.Tick(3);
        float movedA = -0.2f - a.transform.position.X, movedB = b.transform.position.X - 0.2f;
        Assert.Equal(1f, b.transform.position.X - a.transform.position.X, 3);
        Assert.Equal(massB / massA, movedA / movedB, 2);
    }

    [Fact]
    public void A_static_box_turned_on_its_side_stops_a_body_along_its_face()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, 3);
        wall.transform.rotation = MathUtil.Euler(0, 45, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(60, 4, 1);   // long enough that the ball slides along it all the while
        var ball = new GameObject("Ball");
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        ball.AddComponent<SphereCollider>();
        for (int i = 0; i < 100; i++) { body.velocity = new Vector3(0, 0, 5); t.Tick(); }
        // The face's normal points along (-1, 0, -1)/√2 from the wall's centre: the ball stops 0.5 + 0.5 from it.
        var p = ball.transform.position - wall.transform.position;
        float alongNormal = Vector3.Dot(p, Vector3.Normalize(new Vector3(-1, 0, -1)));
        Assert.Equal(1f, alongNormal, 2);
    }

    sealed class ThrowingTrigger : Behaviour
    {
        public static int Calls;
        protected internal override void OnTriggerEnter(Collider other) { Calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_failing_contact_handler_is_logged_and_the_other_side_still_hears_of_it()
    {
        ThrowingTrigger.Calls = 0;
        var (a, _) = t.Unit(Vector3.Zero, "A");
        a.GetComponent<CapsuleCollider>()!.isTrigger = true;
        a.AddComponent<ThrowingTrigger>();
        var (b, _) = t.Unit(new Vector3(0.5f, 0, 0), "B");
        b.AddComponent<ThrowingTrigger>();
        t.Tick(2);
        Assert.Equal(2, ThrowingTrigger.Calls);
    }

    /// <summary>
    /// The step keeps shapes while their transforms keep their version; what a query finds must still be where each
    /// collider's object is after a body moved it, a game script moved the object under the body, or a body above
    /// another body carried it along.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Queries_find_each_collider_where_its_object_is_after_every_step(bool scriptMovesChild, bool childHasOwnBody)
    {
        var cart = new GameObject("Cart");
        var cartBody = cart.AddComponent<Rigidbody>();
        cartBody.useGravity = false;
        var arm = new GameObject("Arm");
        arm.transform.SetParent(cart.transform, false);
        arm.transform.localPosition = new Vector3(0, 0, 1f);
        if (childHasOwnBody) arm.AddComponent<Rigidbody>().useGravity = false;
        var hand = arm.AddComponent<SphereCollider>();
        hand.radius = 0.1f;
        hand.isTrigger = true;
        var found = new Collider[4];
        for (int step = 0; step < 70; step++)   // past a periodic refresh of every shape
        {
            cartBody.velocity = new Vector3(2f, 0, 0);
            if (scriptMovesChild) arm.transform.localPosition = new Vector3(0, 0, 1f + 0.01f * step);
            t.Tick();
            var at = arm.transform.position;
            int n = t.World.OverlapSphereNonAlloc(at, 0.01f, found);
            Assert.Contains(hand, found.Take(n));
            Assert.Equal(at.X, hand.bounds.center.X, 4);
            n = t.World.OverlapSphereNonAlloc(at - new Vector3(0.3f, 0, 0), 0.01f, found);
            Assert.DoesNotContain(hand, found.Take(n));
        }
    }

    /// <summary>
    /// Units with a rider (a body of its own below the unit's) and a hand; some of them lose their object, their
    /// rider or their body between steps. Every collider left must still be told apart by the body it belongs to
    /// now (the next body up once its own is gone), by the body's current slot.
    /// </summary>
    [Theory]
    [InlineData("objects")]
    [InlineData("riders")]
    [InlineData("bodies")]
    [InlineData("all three")]
    public void Colliders_keep_the_right_body_when_earlier_bodies_go(string what)
    {
        t.Ground();
        var units = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var (go, _) = t.Unit(new Vector3(i * 3f, 0, 0), "Unit " + i);
            var rider = new GameObject("Rider " + i);
            rider.transform.SetParent(go.transform, false);
            rider.transform.localPosition = new Vector3(0, 1.5f, 0);
            rider.AddComponent<Rigidbody>().useGravity = false;
            rider.AddComponent<SphereCollider>().radius = 0.3f;
            var hand = new GameObject("Hand " + i);
            hand.transform.SetParent(rider.transform, false);
            hand.transform.localPosition = new Vector3(0.5f, 0, 0);
            hand.AddComponent<BoxCollider>().isTrigger = true;
            units.Add(go);
        }
        t.Tick(2);
        for (int i = 1; i < 12; i += 3)
        {
            var unit = units[i];
            var kind = what == "all three" ? new[] { "objects", "riders", "bodies" }[i % 3] : what;
            switch (kind)
            {
                case "objects": EngineObject.Destroy(unit); break;
                case "riders": EngineObject.Destroy(unit.transform.Find("Rider " + i)!.GetComponent<Rigidbody>()!); break;
                case "bodies": EngineObject.Destroy(unit.GetComponent<Rigidbody>()!); break;
            }
        }
        t.Tick(2);
        int checkedColliders = 0;
        foreach (var unit in units.Where(u => u.IsAlive()))
            foreach (var c in unit.GetComponentsInChildren<Collider>())
            {
                var expected = c.FindBody();
                Assert.Same(expected, c.attachedRigidbody);
                Assert.Equal(expected?.slot ?? -1, c.bodySlot);
                checkedColliders++;
            }
        Assert.True(checkedColliders >= 20, $"only {checkedColliders} colliders left to check");
    }
}
