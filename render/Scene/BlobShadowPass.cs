using System.Numerics;
using Raylib_cs;
using Warline.Platform.Rendering;
using Transform = Warline.Platform.Core.Transform;

namespace Warline.Render.Scene;

/// <summary>
/// Blob shadows for the cheaper quality levels: one soft dark disc on the ground under each model (an object tree
/// with shadow-casting renderers), as wide as the model and fading as it rises.
/// </summary>
internal sealed class BlobShadowPass
{
    struct Blob
    {
        public float MinX, MaxX, MinZ, MaxZ, Bottom;
    }

    struct Ground
    {
        public float MinX, MaxX, MinZ, MaxZ, Top;
    }

    const float FadeHeight = 3f;

    readonly Dictionary<Transform, int> byRoot = new(ReferenceEqualityComparer.Instance);
    readonly List<Blob> blobs = new();
    readonly List<Ground> grounds = new();

    Transform? lastRoot;
    int lastIndex;

    public int Count => blobs.Count;

    public void Clear()
    {
        byRoot.Clear();
        lastRoot = null;
        blobs.Clear();
        grounds.Clear();
    }

    /// <summary>Grounds are flat planes and boxes wider than they are tall; blobs land on the highest one beneath.</summary>
    public void AddGround(Vector3 centre, Vector3 halfExtents)
    {
        grounds.Add(new Ground
        {
            MinX = centre.X - halfExtents.X,
            MaxX = centre.X + halfExtents.X,
            MinZ = centre.Z - halfExtents.Z,
            MaxZ = centre.Z + halfExtents.Z,
            Top = centre.Y + halfExtents.Y,
        });
    }

    /// <summary>
    /// Widens the blob of this part's model by the part (our world space). Long thin parts (a spear) would make
    /// a sphere around them far too wide, so each part counts with at most a small radius around its centre.
    /// </summary>
    public void AddPart(Transform root, Vector3 centre, float radius)
    {
        float footprint = MathF.Min(radius, 0.35f);
        // A model's parts mostly come one after another: try the model of the last part first.
        int i;
        if (ReferenceEquals(root, lastRoot)) i = lastIndex;
        else if (!byRoot.TryGetValue(root, out i))
        {
            i = blobs.Count;
            byRoot.Add(root, i);
            blobs.Add(new Blob { MinX = float.MaxValue, MaxX = float.MinValue, MinZ = float.MaxValue, MaxZ = float.MinValue, Bottom = float.MaxValue });
        }
        lastRoot = root;
        lastIndex = i;
        var b = blobs[i];
        b.MinX = MathF.Min(b.MinX, centre.X - footprint);
        b.MaxX = MathF.Max(b.MaxX, centre.X + footprint);
        b.MinZ = MathF.Min(b.MinZ, centre.Z - footprint);
        b.MaxZ = MathF.Max(b.MaxZ, centre.Z + footprint);
        b.Bottom = MathF.Min(b.Bottom, centre.Y - radius);
        blobs[i] = b;
    }

    public void Draw(Texture2D blobTexture, float strength)
    {
        if (blobs.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(blobTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var b in blobs)
        {
            float cx = (b.MinX + b.MaxX) * 0.5f, cz = (b.MinZ + b.MaxZ) * 0.5f;
            float groundY = GroundBelow(cx, cz, b.Bottom);
            float lift = MathF.Max(0f, b.Bottom - groundY);
            float alpha = strength * MathF.Max(0f, 1f - lift / FadeHeight);
            if (alpha <= 0.01f) continue;
            // Wider than the model's footprint (the sun is never straight overhead); the hard edge is in the texture.
            float rx = (b.MaxX - b.MinX) * 0.6f + 0.15f, rz = (b.MaxZ - b.MinZ) * 0.6f + 0.15f;
            float y = groundY + 0.03f;
            Rlgl.Color4ub(255, 255, 255, (byte)(alpha * 255));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(cx - rx, y, -(cz - rz));
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cx + rx, y, -(cz - rz));
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(cx + rx, y, -(cz + rz));
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(cx - rx, y, -(cz + rz));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    float GroundBelow(float x, float z, float bottom)
    {
        float best = float.NegativeInfinity;
        foreach (var g in grounds)
            if (x >= g.MinX && x <= g.MaxX && z >= g.MinZ && z <= g.MaxZ && g.Top <= bottom + 0.25f && g.Top > best) best = g.Top;
        return float.IsNegativeInfinity(best) ? 0f : best;
    }
}
