using Warline.Platform.Core;

namespace Warline.Platform.Rendering;

public enum LightType { Directional, Point }

/// <summary>A light. The scene's first active directional light is the sun; its forward axis is the light direction.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public bool shadows = true;
}
