using System.Numerics;
using Warline.Platform.Rendering;

namespace Warline.Render.Scene;

/// <summary>
/// Groups this frame's instances by mesh and material (the material by identity: copies of a template share it),
/// so a frame costs one draw per distinct pair however many units there are. Batches are reused from frame to
/// frame to avoid garbage.
/// </summary>
internal sealed class BatchSet
{
    const int DropAfterIdleFrames = 120;

    readonly List<DrawBatch> batches = new();
    readonly Dictionary<(int, Material), DrawBatch> index = new();
    DrawBatch? last;

    /// <summary>Batches in the order they first appeared; some may be empty this frame.</summary>
    public IReadOnlyList<DrawBatch> Batches => batches;

    public int InstanceCount { get; private set; }

    public void Clear()
    {
        for (int i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            b.IdleFrames = b.Count == 0 ? b.IdleFrames + 1 : 0;
            b.Count = 0;
            b.Pixels = 0;
            if (b.IdleFrames > DropAfterIdleFrames)
            {
                index.Remove((b.Slot, b.Material));
                batches.RemoveAt(i);
                b.Dropped = true;
            }
        }
        last = null;
        InstanceCount = 0;
    }

    /// <summary>
    /// Adds an instance, trying first the batch <paramref name="memo"/> names (where this renderer went last frame)
    /// and leaving there the batch it went to.
    /// </summary>
    public void Add(ref DrawBatch? memo, int slot, PrimitiveMesh mesh, Material material, in Matrix4x4 model, float pixels = 0)
    {
        var b = memo;
        if (b is null || b.Dropped || !ReferenceEquals(b.Owner, this) || b.Slot != slot || !ReferenceEquals(b.Material, material))
        {
            Add(slot, mesh, material, model, pixels);
            memo = last;
            return;
        }
        b.Add(model, pixels);
        InstanceCount++;
    }

    public void Add(int slot, PrimitiveMesh mesh, Material material, in Matrix4x4 model, float pixels = 0)
    {
        // Often the same pair repeats: check the last batch first.
        var b = last;
        if (b is null || b.Slot != slot || !ReferenceEquals(b.Material, material))
        {
            if (!index.TryGetValue((slot, material), out b))
            {
                b = new DrawBatch(slot, mesh, material, this);
                index.Add((slot, material), b);
                batches.Add(b);
            }
            last = b;
        }
        b.Add(model, pixels);
        InstanceCount++;
    }
}
