using Warline.Platform.Core;

namespace Warline.Platform.Rendering;

/// <summary>
/// What one engine has to draw: its active cameras, lights and mesh renderers. Kept per engine (not in statics) so
/// tests that build several engines in one process never see each other's objects.
/// </summary>
public sealed class RenderWorld
{
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly List<MeshRenderer> renderers = new();

    /// <summary>Active cameras in the order they became active.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Active lights in the order they became active.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Renderers of active objects. Order is not meaningful: removal moves the last entry into the hole.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>The first active, enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.isActiveAndEnabled && c.gameObject.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>
    /// The camera whose picture reaches the screen: the highest depth among active, enabled cameras; on equal depth
    /// the one switched on last, so switching an alternative camera's object on shows it.
    /// </summary>
    public Camera? DrawingCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.isActiveAndEnabled && (best is null || c.depth >= best.depth)) best = c;
            return best;
        }
    }

    /// <summary>The sun: the first active, enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights)
                if (l.isActiveAndEnabled && l.type == LightType.Directional) return l;
            return null;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);

    // Renderers come and go by the thousand when armies spawn, so they keep their own slot for O(1) removal.
    internal void Add(MeshRenderer r)
    {
        if (r.registrySlot >= 0) return;
        r.registrySlot = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        int i = r.registrySlot;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[i] = moved;
        moved.registrySlot = i;
        renderers.RemoveAt(last);
        r.registrySlot = -1;
    }
}
