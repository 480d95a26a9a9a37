using Warline.Platform.Core;

namespace Warline.Platform.Rendering;

/// <summary>How a surface looks: a colour and an optional generated texture. Scenes give it inline or by asset path.</summary>
[Serializable]
public sealed class Material : IAsset
{
    public string name = "Material";
    public Color color = Color.white;
    /// <summary>A generated texture by name ("grass", "sand", "snow", "checker", "drawground", ...) or empty for none.</summary>
    public string texture = "";
    /// <summary>How many times the texture repeats across the surface.</summary>
    public float tiling = 1f;
    public float glossiness;
    public bool unlit;
    /// <summary>Emissive colour added after lighting (glow of effects).</summary>
    public Color emission = Color.black;
    public bool transparent;

    public Material Clone() => (Material)MemberwiseClone();
}
