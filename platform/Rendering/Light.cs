using Warline.Platform.Core;

namespace Warline.Platform.Rendering;

/// <summary>A light. The scene's first active directional light is the sun; its forward axis is the light direction.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public bool shadows = true;
    /// <summary>How dark shadows are, 0 (none) to 1 (only ambient light).</summary>
    public float shadowStrength = 0.8f;

    internal override void OnActivated() => gameObject.engine?.RenderWorld.Add(this);
    internal override void OnDeactivated() => gameObject.engine?.RenderWorld.Remove(this);
    internal override void OnRemoved() => gameObject.engine?.RenderWorld.Remove(this);
}
