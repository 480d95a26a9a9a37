/*
 * Checks that world placements read through a chain of parented transforms stay right while the
 * transforms cache them. The chain tests read a leaf first, so that a cached result exists, then
 * change something above it and read again. A second group compares the version number of a leaf
 * before and after changes on and off its own chain. The last compares the world matrix with one
 * multiplied out by hand. Every test makes its objects inside its own TestWorld, which must exist
 * before the first GameObject and is disposed at the end.
 */
using System.Numerics;
using Warline.Platform.Core;

namespace Warline.Platform.Tests;

/// <summary>
/// World placements are cached and a change marks only the transform that changed, so a grandchild read before a
/// change higher up must still come out where the change puts it.
/// </summary>
public class TransformCacheTests
{
    public enum Change { MoveRoot, TurnRoot, MoveMiddle, ScaleRoot, MoveRootTwice, ReparentUnderOlder, DetachMiddle }

    /// <summary>
    /// The expected numbers follow from root at the origin, middle at (1, 0, 0) under it and leaf
    /// at (0, 1, 0) under that. A quarter turn of the root about Y carries the middle from (1, 0,
    /// 0) to (0, 0, -1), so the leaf lands on (0, 1, -1); doubling the root's scale doubles both
    /// offsets to (2, 2, 0).
    /// </summary>
    [Theory]
    [InlineData(Change.MoveRoot, 1f, 1f, 5f)]
    [InlineData(Change.TurnRoot, 0f, 1f, -1f)]
    [InlineData(Change.MoveMiddle, 2f, 1f, 0f)]
    [InlineData(Change.ScaleRoot, 2f, 2f, 0f)]
    [InlineData(Change.MoveRootTwice, 1f, 1f, 7f)]
    [InlineData(Change.ReparentUnderOlder, 11f, 1f, 0f)]
    [InlineData(Change.DetachMiddle, 1f, 1f, 0f)]
    public void A_grandchild_read_before_a_change_above_it_follows_the_change(Change change, float x, float y, float z)
    {
        using var world = new TestWorld();
        // Made first and never touched again, so its own stamp is older than everything below.
        var older = new GameObject("Older");
        older.transform.position = new Vector3(10, 0, 0);
        var root = new GameObject("Root");
        var middle = new GameObject("Middle");
        middle.transform.SetParent(root.transform, false);
        middle.transform.localPosition = new Vector3(1, 0, 0);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(middle.transform, false);
        leaf.transform.localPosition = new Vector3(0, 1, 0);
        // This read is needed for more than its value: it fills the cache, so the read after the
        // switch can only be right if the change above was noticed.
        Assert.Equal(new Vector3(1, 1, 0), leaf.transform.position);

        switch (change)
        {
            case Change.MoveRoot: root.transform.position = new Vector3(0, 0, 5); break;
            case Change.TurnRoot: root.transform.rotation = MathUtil.Euler(0, 90, 0); break;
            case Change.MoveMiddle: middle.transform.localPosition = new Vector3(2, 0, 0); break;
            case Change.ScaleRoot: root.transform.localScale = new Vector3(2, 2, 2); break;
            // The read between the two moves refreshes the cache, so the second move has to be
            // noticed afresh and not only the first.
            case Change.MoveRootTwice:
                root.transform.position = new Vector3(0, 0, 5);
                Assert.Equal(new Vector3(1, 1, 5), leaf.transform.position);
                root.transform.position = new Vector3(0, 0, 7);
                break;
            // The local placement is kept, so the leaf goes to 10 + 1 along X. A check that only
            // looked for a newer stamp on the parent would miss this, as the new parent is older
            // than the cached result.
            case Change.ReparentUnderOlder: middle.transform.SetParent(older.transform, false); break;
            // The root is moved to Z 5 without a read before the middle leaves it; a leaf at Z 5
            // afterwards would mean that the former parent still counted.
            case Change.DetachMiddle:
                root.transform.position = new Vector3(0, 0, 5);
                middle.transform.SetParent(null, false);
                break;
        }

        var p = leaf.transform.position;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void The_version_changes_with_any_change_on_the_chain_and_only_then()
    {
        using var world = new TestWorld();
        var root = new GameObject("Root");
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(root.transform, false);
        var sibling = new GameObject("Sibling");
        sibling.transform.SetParent(root.transform, false);

        int before = leaf.transform.version;
        sibling.transform.localPosition = new Vector3(3, 0, 0);
        // The position is read so that any refresh put off until a read has happened before the
        // versions are compared.
        _ = leaf.transform.position;
        Assert.Equal(before, leaf.transform.version);

        // Setting what is already there, as game code does every frame, is no change.
        root.transform.position = root.transform.position;
        root.transform.rotation = root.transform.rotation;
        root.transform.localScale = root.transform.localScale;
        leaf.transform.localRotation = leaf.transform.localRotation;
        Assert.Equal(before, leaf.transform.version);

        // A change on the root alone must show in the leaf's version, though nothing was set on
        // the leaf itself.
        root.transform.rotation = MathUtil.Euler(0, 45, 0);
        Assert.NotEqual(before, leaf.transform.version);
    }

    /// <summary>
    /// The rows go from no rotation or scale, through three mixed angles with uneven scale, to a
    /// pitch of -90 degrees with X mirrored.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 45f, 10f, 2f, 0.5f, 3f)]
    [InlineData(-90f, 180f, 0f, -1f, 1f, 1f)]
    public void The_world_matrix_is_scale_then_rotation_then_translation_under_the_parents(float x, float y, float z, float sx, float sy, float sz)
    {
        using var world = new TestWorld();
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.rotation = MathUtil.Euler(0, 30, 0);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(-4, 5, 0.5f);
        child.transform.localRotation = MathUtil.Euler(x, y, z);
        child.transform.localScale = new Vector3(sx, sy, sz);

        // System.Numerics multiplies row vectors from the left, so the leftmost matrix applies
        // first: scale, then rotation, then translation. The rotation is read back from the child,
        // which keeps the conversion from angles out of the comparison.
        var local = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateFromQuaternion(child.transform.localRotation)
            * Matrix4x4.CreateTranslation(child.transform.localPosition);
        // The parent's scale is never set and stays at one, so only its rotation and translation
        // follow the child's own matrix.
        var expected = local * Matrix4x4.CreateFromQuaternion(parent.transform.rotation) * Matrix4x4.CreateTranslation(1, 2, 3);
        var actual = child.transform.localToWorldMatrix;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }
}
