using Warline.Platform.Core;

namespace Warline.Platform.Rendering;

/// <summary>Draws one primitive mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Material material = new();
    public bool castShadows = true;
    public bool enabled = true;

    static readonly List<MeshRenderer> live = new();

    /// <summary>The renderers of active objects; the drawing code walks this list.</summary>
    public static IReadOnlyList<MeshRenderer> All => live;

    /// <summary>Alias kept for designer data that speaks of a shared material.</summary>
    public Material sharedMaterial { get => material; set => material = value; }

    internal override void OnActivated() { if (!live.Contains(this)) live.Add(this); }
    internal override void OnDeactivated() => live.Remove(this);
    internal override void OnRemoved() => live.Remove(this);

    internal static void ForgetAll() => live.Clear();
}
