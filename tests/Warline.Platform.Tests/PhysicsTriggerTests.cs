using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Physics;

namespace Warline.Platform.Tests;

public sealed class PhysicsTriggerTests : IDisposable
{
    readonly PhysicsTestHost t = new();
    static readonly List<string> log = new();

    public PhysicsTriggerTests() => log.Clear();

    public void Dispose() => t.Dispose();

    /// <summary>Writes "receiver<-other" for each contact it is told of.</summary>
    sealed class TriggerContactLog : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => log.Add($"{name}<-{other.name}");
        protected override void Update() { if (log.Count > 0 && log[^1] != "update") log.Add("update"); }
    }

    /// <summary>Sticks like an arrow: switches its own collider off at the first contact (and on again, if told).</summary>
    sealed class StickyTrigger : Behaviour
    {
        public bool backOn;

        protected internal override void OnTriggerEnter(Collider other)
        {
            log.Add($"{name}<-{other.name}");
            var box = GetComponent<BoxCollider>()!;
            box.enabled = false;
            if (backOn) box.enabled = true;
        }
    }

    /// <summary>An attacker: a body with a capsule, and a "Sword" child carrying a trigger box, both logging.</summary>
    (GameObject unit, GameObject sword) Attacker(Vector3 feet)
    {
        var (unit, _) = t.Unit(feet, "Attacker");
        unit.AddComponent<TriggerContactLog>();
        var sword = new GameObject("Sword");
        sword.transform.SetParent(unit.transform, false);
        sword.transform.localPosition = new Vector3(0, 0, 5f);   // out of reach until swung
        var box = sword.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.2f, 0.2f, 1f);
        sword.AddComponent<TriggerContactLog>();
        return (unit, sword);
    }

    GameObject Target(Vector3 feet)
    {
        var (go, rb) = t.Unit(feet, "Target");
        rb.constraints = RigidbodyConstraints.FreezeAll;
        go.AddComponent<TriggerContactLog>();
        return go;
    }

    static void Swing(GameObject sword, bool into) => sword.transform.localPosition = new Vector3(0, 0, into ? 1.2f : 5f);

    /// <summary>
    /// An empty world's steps are cut short once one has run; a world that was emptied that way must take up new
    /// colliders and their contacts as if it had stepped all along.
    /// </summary>
    [Fact]
    public void A_world_stepped_empty_takes_the_contacts_of_what_comes_into_it_later()
    {
        for (int round = 0; round < 2; round++)
        {
            var (unit, sword) = Attacker(Vector3.Zero);
            var target = Target(new Vector3(0, 0, 2f));
            Swing(sword, into: true);
            t.Tick();
            Assert.Equal(new[] { "Attacker<-Target", "Sword<-Target", "Target<-Sword" }, log.Where(s => s != "update").OrderBy(s => s));
            log.Clear();
            EngineObject.Destroy(unit);
            EngineObject.Destroy(target);
            t.Tick(5);
            Assert.Equal(0, t.World.ColliderCount);
        }
    }

    [Fact]
    public void A_swing_reaches_the_sword_its_bearer_and_the_target_once_for_one_touch_in_the_physics_step()
    {
        t.Ground();
        var (_, sword) = Attacker(Vector3.Zero);
        Target(new Vector3(0, 0, 2f));
        t.Tick();
        Assert.Empty(log);
        Swing(sword, into: true);       // the way an animation poses a child
        t.Tick(10);                     // the sword stays in the target all along
        Assert.Equal(new[] { "Attacker<-Target", "Sword<-Target", "Target<-Sword", "update" }, log.OrderBy(s => s == "update").ThenBy(s => s));
        Assert.Equal("update", log[^1]);   // delivered in the step, before the frame's updates
    }

    /// <summary>Listens for contacts through the override of the class it comes from.</summary>
    class ContactListener : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => log.Add($"{GetType().Name}<-{other.name}");
    }

    sealed class InheritedContactListener : ContactListener { }

    /// <summary>Has nothing to say about contacts.</summary>
    sealed class DeafBehaviour : Behaviour { }

    [Fact]
    public void A_contact_reaches_a_listener_whose_override_it_inherits_and_only_enabled_listeners()
    {
        t.Ground();
        var (_, sword) = Attacker(Vector3.Zero);
        var target = Target(new Vector3(0, 0, 2f));
        target.AddComponent<DeafBehaviour>();
        target.AddComponent<InheritedContactListener>();
        target.AddComponent<ContactListener>().enabled = false;
        t.Tick();
        Swing(sword, into: true);
        t.Tick();
        Assert.Contains("InheritedContactListener<-Sword", log);
        Assert.DoesNotContain("ContactListener<-Sword", log);
        Assert.Contains("Target<-Sword", log);
    }

    /// <summary>At its first contact, adds a listener of its own kind to its object.</summary>
    sealed class RecruitingListener : Behaviour
    {
        bool recruited;

        protected internal override void OnTriggerEnter(Collider other)
        {
            log.Add($"{GetType().Name}<-{other.name}");
            if (recruited) return;
            recruited = true;
            gameObject.AddComponent<ContactListener>();
        }
    }

    /// <summary>Touches the target with the sword once more: out for a step, then in again.</summary>
    void SwingAgain(GameObject sword)
    {
        Swing(sword, into: false);
        t.Tick(2);
        log.Clear();
        Swing(sword, into: true);
        t.Tick();
    }

    [Theory]
    [InlineData("added")]
    [InlineData("destroyed")]
    [InlineData("switched off")]
    public void A_listener_changed_after_a_first_contact_is_heard_or_not_at_the_next(string change)
    {
        t.Ground();
        var (_, sword) = Attacker(Vector3.Zero);
        var target = Target(new Vector3(0, 0, 2f));
        var first = target.AddComponent<ContactListener>();
        Swing(sword, into: true);
        t.Tick();
        Assert.Contains("ContactListener<-Sword", log);
        switch (change)
        {
            case "added": target.AddComponent<InheritedContactListener>(); break;
            case "destroyed": EngineObject.Destroy(first); break;
            case "switched off": first.enabled = false; break;
        }
        SwingAgain(sword);
        Assert.Contains("Target<-Sword", log);
        Assert.Equal(change == "added", log.Contains("InheritedContactListener<-Sword"));
        Assert.Equal(change == "added", log.Contains("ContactListener<-Sword"));
    }

    [Fact]
    public void A_listener_added_by_a_listener_during_a_contact_hears_that_contact_too()
    {
        t.Ground();
        var (_, sword) = Attacker(Vector3.Zero);
        var target = Target(new Vector3(0, 0, 2f));
        target.AddComponent<RecruitingListener>();
        Swing(sword, into: true);
        t.Tick();
        // Added after the recruiter in the list, so it is reached in the same delivery.
        Assert.Contains("RecruitingListener<-Sword", log);
        Assert.Contains("ContactListener<-Sword", log);
        Assert.Single(target.GetComponents<ContactListener>());
        SwingAgain(sword);
        Assert.Equal(1, log.Count(s => s == "ContactListener<-Sword"));
        Assert.Contains("RecruitingListener<-Sword", log);
    }

    [Theory]
    [InlineData("swing out and back")]
    [InlineData("switch the sword collider off and on")]
    [InlineData("switch the sword object off and on")]
    [InlineData("switch the target off and on")]
    public void A_contact_that_ended_begins_again(string how)
    {
        t.Ground();
        var (_, sword) = Attacker(Vector3.Zero);
        var target = Target(new Vector3(0, 0, 2f));
        Swing(sword, into: true);
        t.Tick(3);
        Assert.Equal(3, log.Count(s => s != "update"));
        log.Clear();
        switch (how)
        {
            case "swing out and back": Swing(sword, false); t.Tick(2); Swing(sword, true); break;
            case "switch the sword collider off and on": sword.GetComponent<BoxCollider>()!.enabled = false; t.Tick(2); sword.GetComponent<BoxCollider>()!.enabled = true; break;
            case "switch the sword object off and on": sword.SetActive(false); t.Tick(2); sword.SetActive(true); break;
            case "switch the target off and on": target.SetActive(false); t.Tick(2); target.SetActive(true); break;
        }
        t.Tick(3);
        Assert.Equal(3, log.Count(s => s != "update"));
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_two_steps_has_ended_its_contact()
    {
        t.Ground();
        var (_, sword) = Attacker(Vector3.Zero);
        Target(new Vector3(0, 0, 2f));
        Swing(sword, into: true);
        t.Tick(2);
        log.Clear();
        var box = sword.GetComponent<BoxCollider>()!;
        box.enabled = false;
        box.enabled = true;
        t.Tick();
        Assert.Contains("Target<-Sword", log);
    }

    [Fact]
    public void A_bodys_own_shapes_never_touch_each_other()
    {
        t.Ground();
        var (_, sword) = Attacker(Vector3.Zero);
        sword.transform.localPosition = Vector3.Zero;   // inside its own bearer
        t.Tick(5);
        Assert.Empty(log);
    }

    /// <summary>
    /// Switched back on, the collider is a new one to the world: the contacts its old self began in that step are
    /// over too. On the parallel trigger pass as on the lone one.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_arrow_that_sticks_into_the_first_unit_does_not_reach_the_second_in_the_same_step(bool backOn, bool parallelPass)
    {
        if (parallelPass) t.World.parallelFrom = 1;
        t.Ground();
        Target(new Vector3(-0.3f, 0, 0)).name = "First";
        Target(new Vector3(0.3f, 0, 0)).name = "Second";
        var arrow = new GameObject("Arrow");
        arrow.transform.position = new Vector3(0, 1, 0);
        var rb = arrow.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var box = arrow.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.1f, 0.1f, 0.8f);
        arrow.AddComponent<StickyTrigger>().backOn = backOn;
        t.Tick();
        Assert.Equal(new[] { "First<-Arrow", "Arrow<-First" }, log.Where(s => s != "update"));
        log.Clear();
        t.Tick();
        // Left on, it is still in both units: a new collider, it meets them afresh in the next step (and sticks again).
        var again = backOn ? new[] { "First<-Arrow", "Arrow<-First" } : Array.Empty<string>();
        Assert.Equal(again, log.Where(s => s != "update"));
    }

    [Fact]
    public void A_trigger_passes_through_solids_and_pushes_nothing()
    {
        t.Ground();
        var target = Target(new Vector3(0, 0, 0));
        target.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.FreezeRotation;
        var ghost = new GameObject("Ghost");
        ghost.transform.position = new Vector3(0, 1, -3);
        var rb = ghost.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var s = ghost.AddComponent<SphereCollider>();
        s.isTrigger = true;
        for (int i = 0; i < 60; i++) { rb.velocity = new Vector3(0, 0, 5f); t.Tick(); }
        Assert.True(ghost.transform.position.Z > 2.5f);
        Assert.Equal(0f, target.transform.position.X, 3);
        Assert.Equal(0f, target.transform.position.Z, 3);
        Assert.Equal(new[] { "Target<-Ghost" }, log.Where(x => x != "update"));
    }
}
