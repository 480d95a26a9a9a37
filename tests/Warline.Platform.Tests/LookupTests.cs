/*
 * Checks the ways of finding objects, children and components: by tag, by name or path, by index
 * and by type. Each test builds a small hierarchy in a fresh TestWorld and compares answers by
 * identity and order. Two rules run through them: global tag and name lookups skip objects that
 * are inactive themselves or through a parent, and tag results follow creation order. Lookups
 * among a transform's children, by contrast, also see inactive ones.
 */
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

public class LookupTests
{
    /// <summary>
    /// Objects get their tags in a different order from the one they were made in, and some are
    /// hidden, so an answer in tagging order or one that ignores activity would fail.
    /// </summary>
    [Fact]
    public void Tag_lookups_answer_active_objects_in_creation_order_whatever_the_order_of_tagging()
    {
        using var world = new TestWorld();
        var first = new GameObject("1");
        var second = new GameObject("2") { tag = "Knight" };
        var third = new GameObject("3") { tag = "Enemy" };
        var fourth = new GameObject("4") { tag = "Knight" };
        var hidden = new GameObject("5") { tag = "Knight" };
        hidden.SetActive(false);
        var parentOff = new GameObject("P");
        var underOff = new GameObject("6") { tag = "Knight" };
        // This object stays switched on itself and is inactive only through its parent, which must
        // be enough to leave it out.
        underOff.transform.SetParent(parentOff.transform);
        parentOff.SetActive(false);
        first.tag = "Knight";        // tagged last, created first
        third.tag = "Knight";        // retagged
        // The copy takes over the Knight tag and counts as the newest object, so it comes last.
        var spawned = EngineObject.Instantiate(second);

        Assert.Equal(new[] { first, second, third, fourth, spawned }, GameObject.FindGameObjectsWithTag("Knight"));
        Assert.Same(first, GameObject.FindWithTag("Knight"));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));

        // The list starts with an object that does not belong in the answer, which shows that
        // CollectWithTag empties the list before filling it.
        var buffer = new List<GameObject> { hidden };
        world.Engine.CollectWithTag("Knight", buffer);
        Assert.Equal(new[] { first, second, third, fourth, spawned }, buffer);

        hidden.SetActive(true);
        first.tag = "Untagged";
        // The fifth object comes back ahead of the copy: its place follows from when it was made,
        // not from when it was switched on.
        Assert.Equal(new[] { second, third, fourth, hidden, spawned }, GameObject.FindGameObjectsWithTag("Knight"));
    }

    /// <summary>
    /// Asked again after each kind of change to which objects are active or tagged, the armies' lookup answers as a
    /// fresh walk of every object would: none of these changes may leave an earlier answer standing.
    /// </summary>
    [Fact]
    public void Tag_lookup_asked_again_sees_every_change_since_the_last_ask()
    {
        using var world = new TestWorld();
        var made = new List<GameObject>();
        // Each object is recorded as it is made, so the list is in creation order, and so is the
        // answer Walked draws from it.
        GameObject Make(string name, string tag) { var go = new GameObject(name) { tag = tag }; made.Add(go); return go; }
        var holder = Make("Holder", "Untagged");
        var offHolder = Make("OffHolder", "Untagged");
        offHolder.SetActive(false);
        var a = Make("A", "Knight");
        var b = Make("B", "Knight");
        b.transform.SetParent(holder.transform);
        var c = Make("C", "Knight");
        var deep = Make("Deep", "Knight");
        deep.transform.SetParent(b.transform);

        // The changes build on one another, so their order matters. The answer starts as A B Deep
        // C in no other sense than creation order, A B C Deep; switching the holder off leaves A
        // C, and after the last change it is A B New.
        var changes = new (string what, Action change)[]
        {
            ("the holder above two of them switched off", () => holder.SetActive(false)),
            ("the holder switched on again", () => holder.SetActive(true)),
            ("one moved under a switched-off holder", () => b.transform.SetParent(offHolder.transform)),
            ("the switched-off holder switched on", () => offHolder.SetActive(true)),
            ("one moved back to the top", () => b.transform.SetParent(null)),
            ("one switched off itself", () => c.SetActive(false)),
            ("one retagged away", () => a.tag = "Enemy"),
            ("a new one made", () => Make("New", "Knight")),
            ("one destroyed", () => { EngineObject.Destroy(deep); world.Tick(); }),
            ("one retagged back", () => a.tag = "Knight"),
        };
        // The reference answer, worked out afresh from the recorded objects on each call.
        // Destroyed objects are ruled out first, before their tag or activity is read.
        GameObject[] Walked() =>
            made.Where(g => !g.IsDestroyed && g.CompareTag("Knight") && g.activeInHierarchy).ToArray();

        // Asking once before any change gives the lookup an earlier answer that could wrongly be
        // left standing.
        Assert.Equal(Walked(), GameObject.FindGameObjectsWithTag("Knight"));
        foreach (var (what, change) in changes)
        {
            change();
            var answer = GameObject.FindGameObjectsWithTag("Knight");
            Assert.True(Walked().SequenceEqual(answer),
                $"after {what}: expected [{string.Join(", ", Walked().Select(g => g.name))}], got [{string.Join(", ", answer.Select(g => g.name))}]");
            // Even with nothing changed in between, a second ask must return a separate array.
            Assert.NotSame(answer, GameObject.FindGameObjectsWithTag("Knight"));
        }
    }

    [Fact]
    public void Find_by_name_sees_active_objects_only_and_walks_paths()
    {
        using var world = new TestWorld();
        // The inactive Gate is made first, so a search that overlooked activity would return it
        // instead of the active one.
        var inactive = new GameObject("Gate");
        inactive.SetActive(false);
        var active = new GameObject("Gate");
        var castle = new GameObject("Castle");
        var tower = new GameObject("Tower");
        tower.transform.SetParent(castle.transform);
        var flag = new GameObject("Flag");
        flag.transform.SetParent(tower.transform);

        Assert.Same(active, GameObject.Find("Gate"));
        Assert.Same(flag, GameObject.Find("Flag"));
        Assert.Same(flag, GameObject.Find("Castle/Tower/Flag"));
        Assert.Same(flag, GameObject.Find("/Castle/Tower/Flag"));
        Assert.Null(GameObject.Find("Tower/Flag"));   // a path starts at a root
        Assert.Null(GameObject.Find("Nowhere"));

        active.SetActive(false);
        // Flag itself stays switched on; it drops out of the search because Tower above it is off.
        tower.SetActive(false);
        Assert.Null(GameObject.Find("Gate"));
        Assert.Null(GameObject.Find("Flag"));
        Assert.Null(GameObject.Find("Castle/Tower/Flag"));
        // With both Gates inactive, this lookup still answers, and gives the one made first.
        Assert.Same(inactive, world.Engine.FindAnyByName("Gate"));
    }

    [Fact]
    public void Children_are_found_by_name_path_and_index()
    {
        using var world = new TestWorld();
        var root = new GameObject("Root").transform;
        var a = Child(root, "A");
        var b = Child(root, "B");
        var deep = Child(b, "Deep");
        var inactive = Child(root, "Off");
        inactive.gameObject.SetActive(false);

        // Only direct children count: A, B and Off, but not Deep, which sits under B.
        Assert.Equal(3, root.childCount);
        Assert.Same(a, root.GetChild(0));
        Assert.Same(inactive, root.GetChild(2));
        Assert.Same(b, root.Find("B"));
        Assert.Same(deep, root.Find("B/Deep"));
        Assert.Same(inactive, root.Find("Off"));      // children are found whether or not they are active
        // Find looks for a plain name among direct children only; reaching Deep takes a path or
        // FindDeep.
        Assert.Null(root.Find("Deep"));
        Assert.Same(deep, root.FindDeep("Deep"));
        Assert.Equal(1, b.GetSiblingIndex());
        // Moving B to the end turns A, B, Off into A, Off, B. The count stays 3, so index 3 is
        // just out of range.
        b.SetAsLastSibling();
        Assert.Same(b, root.GetChild(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    /// <summary>
    /// Root holds a probe, Mid below it a counter, and Leaf below Mid another probe. Off, also
    /// under Root, holds a counter but is inactive, so it is found only when inactive objects are
    /// asked for.
    /// </summary>
    [Fact]
    public void Components_are_found_on_self_children_and_parents()
    {
        using var world = new TestWorld();
        var root = new GameObject("Root");
        var rootProbe = root.AddComponent<RoutineProbe>();
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform);
        var midCounter = mid.AddComponent<FixedStepCounter>();
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(mid.transform);
        var leafProbe = leaf.AddComponent<RoutineProbe>();
        var off = new GameObject("Off");
        off.transform.SetParent(root.transform);
        var offCounter = off.AddComponent<FixedStepCounter>();
        off.SetActive(false);

        Assert.Same(rootProbe, root.GetComponent<RoutineProbe>());
        Assert.Null(root.GetComponent<FixedStepCounter>());
        Assert.Same(rootProbe, root.GetComponentInChildren<RoutineProbe>());      // self first
        Assert.Same(midCounter, root.GetComponentInChildren<FixedStepCounter>());
        Assert.Equal(new[] { rootProbe, leafProbe }, root.GetComponentsInChildren<RoutineProbe>());
        Assert.Equal(new[] { midCounter }, root.GetComponentsInChildren<FixedStepCounter>());
        Assert.Equal(new[] { midCounter, offCounter }, root.GetComponentsInChildren<FixedStepCounter>(includeInactive: true));
        Assert.Same(leafProbe, leaf.GetComponentInParent<RoutineProbe>());         // self first
        Assert.Same(midCounter, leaf.GetComponentInParent<FixedStepCounter>());
        Assert.Same(rootProbe, mid.GetComponentInParent<RoutineProbe>());
        // The search goes upwards only, so the counter on Mid below does not count.
        Assert.Null(root.GetComponentInParent<FixedStepCounter>());
        // Leaf's own Transform is found first, as the search starts at the object itself; its root
        // then leads to the top of the hierarchy.
        Assert.Same(root.transform, leafProbe.GetComponentInParent<Transform>()!.root);
        Assert.Equal(2, world.Engine.FindObjectsOfType<RoutineProbe>().Count);
    }

    /// <summary>
    /// Children take their places in the order of these calls, which the index checks rely on.
    /// </summary>
    static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent);
        return t;
    }
}
