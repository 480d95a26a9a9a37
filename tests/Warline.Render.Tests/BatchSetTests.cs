/*
 * Checks that the batch a renderer remembers, passed to Add by reference, is only a shortcut that
 * Add must verify. Each test hands one memo to several Adds, with Clear emptying the set in
 * between, then reads Batches to see where the instance landed. A memo that is let go, differs in
 * slot or material, or belongs to another set has to be replaced.
 */
using System.Numerics;
using Warline.Platform.Rendering;
using Warline.Render.Scene;
using Material = Warline.Platform.Rendering.Material;

namespace Warline.Render.Tests;

[Collection(TestCollections.NoEngine)]
public sealed class BatchSetTests
{
    /// <summary>
    /// The x given here comes back as M41, which tells the instances apart in the assertions.
    /// </summary>
    static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0, 0);

    static int Drawn(BatchSet set) => set.Batches.Sum(b => b.Count);

    [Fact]
    public void A_renderer_remembering_a_batch_that_was_let_go_still_gets_drawn()
    {
        var set = new BatchSet();
        var mat = new Material();
        DrawBatch? memo = null;
        set.Add(ref memo, 3, PrimitiveMesh.Box, mat, At(1));
        Assert.NotNull(memo);
        // Long unused, the batch is let go; the renderer comes back with its memory of it.
        for (int frame = 0; frame < 200; frame++) set.Clear();
        // Clear keeps a batch at first, with a count of 0; only a long run of unused clears
        // removes it.
        Assert.Empty(set.Batches);
        // The memo still points at the removed batch, and an instance added there would be missing
        // from Batches.
        set.Add(ref memo, 3, PrimitiveMesh.Box, mat, At(2));
        Assert.Equal(1, Drawn(set));
        Assert.Same(set.Batches.Single(), memo);
        Assert.Equal(2f, set.Batches[0].Transforms[0].M41);
    }

    [Fact]
    public void A_remembered_batch_of_another_mesh_or_material_is_not_used()
    {
        var set = new BatchSet();
        Material a = new(), b = new();
        DrawBatch? memo = null;
        set.Add(ref memo, 3, PrimitiveMesh.Box, a, At(1));
        set.Clear();
        set.Add(ref memo, 3, PrimitiveMesh.Box, b, At(2));   // same mesh, new material
        set.Add(ref memo, 4, PrimitiveMesh.Box, b, At(3));   // same material, new level of detail
        // The first batch, of material a, was emptied by Clear but stays in the list, hence 0
        // before the two new ones.
        Assert.Equal(new[] { 0, 1, 1 }, set.Batches.Select(x => x.Count).ToArray());
        Assert.Equal(2f, set.Batches.Single(x => x.Slot == 3 && ReferenceEquals(x.Material, b)).Transforms[0].M41);
        Assert.Equal(3f, set.Batches.Single(x => x.Slot == 4).Transforms[0].M41);
        Assert.Equal(2, set.InstanceCount);
    }

    [Fact]
    public void A_batch_remembered_from_another_set_is_not_used()
    {
        // A material turning see-through moves its renderer from the opaque set to the see-through one.
        BatchSet opaque = new(), seeThrough = new();
        var mat = new Material();
        DrawBatch? memo = null;
        opaque.Add(ref memo, 3, PrimitiveMesh.Box, mat, At(1));
        opaque.Clear();
        // Slot, mesh and material all match the memo here, so only the owning set can rule it out.
        seeThrough.Add(ref memo, 3, PrimitiveMesh.Box, mat, At(2));
        Assert.Equal(0, Drawn(opaque));
        Assert.Equal(1, Drawn(seeThrough));
        Assert.Same(seeThrough.Batches.Single(), memo);
    }
}
