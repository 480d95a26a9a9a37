using System.Numerics;
using Warline.Platform.Rendering;

namespace Warline.Render.Scene;

/// <summary>Every instance of one mesh (a primitive at a level of detail) with one material this frame: the model matrices in Raylib's layout.</summary>
internal sealed class DrawBatch
{
    /// <summary>The mesh's slot in the mesh library.</summary>
    public readonly int Slot;
    public readonly PrimitiveMesh Mesh;
    public readonly Material Material;
    public Matrix4x4[] Transforms = new Matrix4x4[16];
    public int Count;
    /// <summary>Roughly how many pixels this frame's instances cover together (0 where nobody counted).</summary>
    public float Pixels;
    /// <summary>Frames in a row this batch stayed empty; long-unused batches are dropped.</summary>
    public int IdleFrames;
    /// <summary>True once its set has let it go: nothing may be added any more.</summary>
    public bool Dropped;
    /// <summary>The set it belongs to, if any.</summary>
    public readonly object? Owner;

    public DrawBatch(int slot, PrimitiveMesh mesh, Material material, object? owner = null)
    {
        Owner = owner;
        Slot = slot;
        Mesh = mesh;
        Material = material;
    }

    public void Add(in Matrix4x4 model, float pixels = 0)
    {
        Pixels += pixels;
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
        Transforms[Count++] = model;
    }
}
