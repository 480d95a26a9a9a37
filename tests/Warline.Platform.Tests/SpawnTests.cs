/*
 * Checks that copying an object tree, loaded from JSON or built live, points references inside the
 * tree at the copy and leaves references to outside things alone. Each test opens a TestWorld over
 * the JSON it needs, loads or builds a source, calls EngineObject.Instantiate and walks the result
 * by child path. The Wiring component carries the references to compare: single fields, a list, an
 * array and a nested record. The world comes first in each test, because loading and spawning work
 * on the running engine. Several tests look at the source again afterwards, so that a copy writing
 * through to it is caught.
 */
using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Platform.Tests;

public class SpawnTests
{
    /// <summary>
    /// Holds a reference in each form the tests compare: by object name ("Sword"), by name plus
    /// child path ("Unit" with "Body/Head"), by component id ("sword-wiring") and by template path.
    /// The components "brain" and "sword-wiring" name each other as peer, so neither link can be
    /// resolved from one component alone. Changing a name or id here breaks the refs that use it.
    /// </summary>
    const string Unit = """
        {
          "name": "Unit", "tag": "Knight",
          "components": [ { "type": "Wiring", "id": "brain",
            "target": { "ref": "Sword" }, "part": { "ref": "Unit", "path": "Body/Head" }, "peer": { "ref": "sword-wiring" },
            "template": { "template": "templates/Arrow" },
            "list": [ { "ref": "Sword" }, { "ref": "Unit" } ], "array": [ { "ref": "Body" } ],
            "record": { "who": { "ref": "Sword" }, "n": 3 }, "count": 7 } ],
          "children": [
            { "name": "Body", "children": [ { "name": "Head" } ] },
            { "name": "Sword", "tag": "sword", "components": [ { "type": "Wiring", "id": "sword-wiring", "peer": { "ref": "brain" } } ] }
          ]
        }
        """;

    /// <summary>
    /// Unit's "template" field points here, so each world that supplies Unit supplies this too.
    /// </summary>
    const string Arrow = """{ "name": "Arrow", "tag": "archor" }""";

    [Fact]
    public void A_copy_of_a_template_points_into_itself_and_keeps_outside_references()
    {
        using var world = new TestWorld(("templates/Unit.json", Unit), ("templates/Arrow.json", Arrow));
        var template = Resources.Load("templates/Unit")!;
        // This overload also places the copy; the position is checked further down.
        var copy = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        var w = copy.GetComponent<Wiring>()!;
        var sword = copy.transform.Find("Sword")!.gameObject;
        Assert.Same(sword, w.target);
        // The ref names the root and then a path, so it must land on the Head under this copy's
        // Body.
        Assert.Same(copy.transform.Find("Body/Head"), w.part);
        Assert.Same(sword.GetComponent<Wiring>(), w.peer);
        // The peer link is checked from both ends, which covers a cycle between two components of
        // one tree.
        Assert.Same(w, sword.GetComponent<Wiring>()!.peer);
        // Order counts: "Sword" comes first, and "Unit", the template's own root, must turn into
        // the copy's root.
        Assert.Equal(new[] { sword, copy }, w.list);
        Assert.Same(copy.transform.Find("Body"), w.array[0]);
        Assert.Same(sword, w.record.who);
        // The record is an object of its own. Were it shared, a write through the copy would
        // change the template as well.
        Assert.NotSame(template.GetComponent<Wiring>()!.record, w.record);
        Assert.Equal(3, w.record.n);
        Assert.Equal(7, w.count);
        // A template reference is shared, not copied.
        Assert.Same(Resources.Load("templates/Arrow"), w.template);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.transform.position);
        Assert.Equal("sword", sword.tag);
        // Template and copy both carry the tag "Knight", yet only the copy may be found, as a
        // loaded template is not part of the scene.
        Assert.Contains(copy, GameObject.FindGameObjectsWithTag("Knight"));
        Assert.DoesNotContain(template, GameObject.FindGameObjectsWithTag("Knight"));

        // The template itself is left as it was.
        var tw = template.GetComponent<Wiring>()!;
        // Remapping must happen on the copy's fields only, so the template's references still lead
        // to its own Sword and its own root.
        Assert.Same(template.transform.Find("Sword")!.gameObject, tw.target);
        Assert.Same(template, tw.list[1]);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Spawned_models_are_marked_at_their_root_and_nested_ones_stay_models_of_their_own()
    {
        // First and Second are instances of another template, renamed from "Unit"; Banner and
        // Cloth are written out in place. That gives both kinds of child under one spawned root.
        const string Army = """
            { "name": "Army", "children": [
              { "template": "templates/Unit", "name": "First" },
              { "template": "templates/Unit", "name": "Second" },
              { "name": "Banner", "children": [ { "name": "Cloth" } ] } ] }
            """;
        using var world = new TestWorld(("templates/Unit.json", Unit), ("templates/Arrow.json", Arrow), ("templates/Army.json", Army));
        var army = EngineObject.Instantiate(Resources.Load("templates/Army")!, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

        // Three roots are expected in this tree: Army itself and the two nested instances.
        Assert.True(army.IsSpawnRoot);
        Assert.True(army.transform.Find("First")!.gameObject.IsSpawnRoot);
        Assert.True(army.transform.Find("Second")!.gameObject.IsSpawnRoot);
        // Parts of a model, and objects written out in the file itself, are not models of their own.
        Assert.False(army.transform.Find("First/Body")!.gameObject.IsSpawnRoot);
        Assert.False(army.transform.Find("Banner")!.gameObject.IsSpawnRoot);
        Assert.False(army.transform.Find("Banner/Cloth")!.gameObject.IsSpawnRoot);
        // An object that came from no template is not marked either.
        Assert.False(new GameObject("Made in code").IsSpawnRoot);
    }

    [Fact]
    public void A_copy_of_a_live_object_remaps_inside_references_and_keeps_scene_references()
    {
        using var world = new TestWorld();
        // Stays outside Root's tree, so references to it must survive the copy unchanged.
        var elsewhere = new GameObject("Elsewhere");
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        var w = root.AddComponent<Wiring>();
        w.target = child;
        w.part = elsewhere.transform;
        w.list.Add(child);
        w.list.Add(elsewhere);
        w.count = 4;
        // Set to false so the copy has to carry over the enabled state and not start with a fresh
        // component's.
        w.enabled = false;

        var copy = EngineObject.Instantiate(root);
        var cw = copy.GetComponent<Wiring>()!;
        // Found by path under the copy, since the original child has the same name.
        var copyChild = copy.transform.Find("Child")!.gameObject;
        Assert.Equal("Root(Clone)", copy.name);
        Assert.Same(copyChild, cw.target);
        Assert.NotSame(child, copyChild);
        Assert.Same(elsewhere.transform, cw.part);
        // Each entry is decided separately: the inside one is remapped and the outside one kept,
        // in the same order.
        Assert.Equal(new[] { copyChild, elsewhere }, cw.list);
        // A shared list would let an Add on one object show up on the other.
        Assert.NotSame(w.list, cw.list);
        Assert.Equal(4, cw.count);
        Assert.False(cw.enabled);
        Assert.Same(copy, GameObject.Find("Root(Clone)"));
    }

    [Fact]
    public void A_spawned_copy_wakes_up_like_any_new_object()
    {
        using var world = new TestWorld(("templates/Logged.json", """{ "name": "L", "components": [ { "type": "HookLogger" } ] }"""));
        var template = Resources.Load("templates/Logged")!;
        Assert.Equal("", HookLog.Text);   // a loaded template is not in the scene
        EngineObject.Instantiate(template);
        world.Tick();
        // One frame of 0.02 s holds one fixed step, so each hook appears once, with Start ahead of
        // the first FixedUpdate. The Awake entry already shows "(Clone)", so the copy has its new
        // name before its hooks run.
        Assert.Equal("L(Clone).Awake L(Clone).OnEnable L(Clone).Start L(Clone).FixedUpdate L(Clone).Update L(Clone).LateUpdate L(Clone).OnGUI", HookLog.Text);
    }

    [Fact]
    public void Nested_template_instances_take_their_overrides_without_changing_the_template()
    {
        // Overrides are keyed by child path below the instance's root, while the instance's own
        // components sit beside them under "components". The ids "leader" and "second" let Squad's
        // root tell apart two instances of the same template; "leader" with path "Sword" must pick
        // the first one's Sword.
        using var world = new TestWorld(
            ("templates/Unit.json", Unit), ("templates/Arrow.json", Arrow),
            ("templates/Squad.json", """
            {
              "name": "Squad",
              "components": [ { "type": "Wiring", "target": { "ref": "leader", "path": "Sword" }, "part": { "ref": "second" } } ],
              "children": [
                { "template": "templates/Unit", "id": "leader", "name": "Leader", "position": [1, 0, 0],
                  "overrides": {
                    "Sword": { "tag": "spear", "components": [ { "type": "Wiring", "count": 9 } ] },
                    "Body/Head": { "active": false, "scale": [2, 2, 2] }
                  },
                  "components": [ { "type": "Wiring", "count": 11, "label": "boss" } ] },
                { "template": "templates/Unit", "id": "second", "name": "Second", "position": [-1, 0, 0] }
              ]
            }
            """));
        var squad = EngineObject.Instantiate(Resources.Load("templates/Squad")!);

        var leader = squad.transform.Find("Leader")!;
        var second = squad.transform.Find("Second")!;
        var sw = squad.GetComponent<Wiring>()!;
        Assert.Same(leader.Find("Sword")!.gameObject, sw.target);
        Assert.Same(second, sw.part);
        Assert.Equal("spear", leader.Find("Sword")!.gameObject.tag);
        // Sword's Wiring has no count in the template, so 9 can only come from the override.
        Assert.Equal(9, leader.Find("Sword")!.GetComponent<Wiring>()!.count);
        Assert.False(leader.Find("Body/Head")!.gameObject.activeSelf);
        // The one-argument constructor fills all three axes, matching the scale [2, 2, 2].
        Assert.Equal(new System.Numerics.Vector3(2), leader.Find("Body/Head")!.localScale);
        var lw = leader.GetComponent<Wiring>()!;
        Assert.Single(leader.GetComponents<Wiring>());   // an override of the instance's own component, not a second one
        Assert.Equal(11, lw.count);
        Assert.Equal("boss", lw.label);
        // References made inside the nested template point into this instance, not the other one.
        Assert.Same(leader.Find("Sword")!.gameObject, lw.target);
        Assert.Same(second.Find("Sword")!.gameObject, second.GetComponent<Wiring>()!.target);

        // The other instance and the template keep the template's values.
        Assert.Equal("sword", second.Find("Sword")!.gameObject.tag);
        Assert.Equal(7, second.GetComponent<Wiring>()!.count);
        // Looks at the template after the overrides were applied, where a value written to shared
        // data would show: "spear" for the tag, 11 for the count, or an inactive Head.
        var unit = Resources.Load("templates/Unit")!;
        Assert.Equal("sword", unit.transform.Find("Sword")!.gameObject.tag);
        Assert.Equal(7, unit.GetComponent<Wiring>()!.count);
        Assert.True(unit.transform.Find("Body/Head")!.gameObject.activeSelf);
    }
}
