using Warline.Platform.Core;

namespace Warline.Platform.Rendering;

/// <summary>Draws one primitive mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Material material = new();
    public bool castShadows = true;
    public bool enabled = true;

    internal int registrySlot = -1;

    /// <summary>The renderers of active objects of the running engine; the drawing code walks this list.</summary>
    public static IReadOnlyList<MeshRenderer> All =>
        Engine.TryGetCurrent(out var e) ? e.RenderWorld.Renderers : Array.Empty<MeshRenderer>();

    /// <summary>Alias kept for designer data that speaks of a shared material.</summary>
    public Material sharedMaterial { get => material; set => material = value; }

    internal override void OnActivated() => gameObject.engine?.RenderWorld.Add(this);
    internal override void OnDeactivated() => gameObject.engine?.RenderWorld.Remove(this);
    internal override void OnRemoved() => gameObject.engine?.RenderWorld.Remove(this);
}
