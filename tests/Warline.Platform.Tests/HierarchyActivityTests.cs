/*
 * Checks that activeInHierarchy stays right however an object came under its parent. One theory
 * builds the chain Grand, Parent, child in four ways, then runs the same steps on each: switch the
 * top off, take the child out, put it back, switch the top on, and finally switch off the child
 * alone.
 */
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>An object is active in the hierarchy only while it and every parent above it are switched on, however it got its parent.</summary>
public class HierarchyActivityTests
{
    public enum Move { SetParentKeepingWorld, SetParentKeepingLocal, SpawnedUnder, CopiedWithTheParent }

    [Theory]
    [InlineData(Move.SetParentKeepingWorld)]
    [InlineData(Move.SetParentKeepingLocal)]
    [InlineData(Move.SpawnedUnder)]
    [InlineData(Move.CopiedWithTheParent)]
    public void An_object_follows_the_switch_of_the_parents_it_is_put_under_and_taken_from(Move move)
    {
        using var world = new TestWorld();
        var grand = new GameObject("Grand");
        var parent = new GameObject("Parent");
        parent.transform.SetParent(grand.transform, false);
        var loose = new GameObject("Loose");
        GameObject child;
        switch (move)
        {
            case Move.SetParentKeepingWorld: child = loose; child.transform.SetParent(parent.transform, true); break;
            case Move.SetParentKeepingLocal: child = loose; child.transform.SetParent(parent.transform, false); break;
            case Move.SpawnedUnder: child = EngineObject.Instantiate(loose, parent.transform); break;
            // Copies the whole chain, then points grand, parent and child at the copies, so the
            // shared steps below switch the copied chain and not the one it was made from.
            default:
                loose.transform.SetParent(parent.transform, false);
                var copy = EngineObject.Instantiate(grand);
                grand = copy;
                parent = copy.transform.GetChild(0).gameObject;
                child = parent.transform.GetChild(0).gameObject;
                break;
        }
        Assert.True(child.activeInHierarchy);

        grand.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.False(parent.activeInHierarchy);

        // The child's own switch was never turned off, so it becomes active as soon as no inactive
        // parent is above it.
        child.transform.SetParent(null, true);
        Assert.True(child.activeInHierarchy);

        child.transform.SetParent(parent.transform, false);
        Assert.False(child.activeInHierarchy);

        grand.SetActive(true);
        Assert.True(child.activeInHierarchy);
        // With all parents on, the child's own switch alone is enough to make it inactive.
        child.SetActive(false);
        Assert.False(child.activeInHierarchy);
    }
}
