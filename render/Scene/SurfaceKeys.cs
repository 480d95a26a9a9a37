using Warline.Platform.Rendering;

namespace Warline.Render.Scene;

/// <summary>
/// One material standing for every material that draws alike but for its colour (texture, tiling, emission, light):
/// instanced draws carry each instance's colour, so such materials share a batch. A material that changes is
/// looked at again.
/// </summary>
internal sealed class SurfaceKeys
{
    readonly record struct Surface(string Texture, float Tiling, float EmissionR, float EmissionG, float EmissionB, bool Unlit);

    readonly Dictionary<Surface, Material> bySurface = new();
    readonly Dictionary<Material, (Surface surface, Material key)> byMaterial = new(ReferenceEqualityComparer.Instance);

    public Material Of(Material m)
    {
        var surface = new Surface(m.texture ?? "", m.tiling, m.emission.r, m.emission.g, m.emission.b, m.unlit);
        if (byMaterial.TryGetValue(m, out var known) && known.surface == surface) return known.key;
        if (!bySurface.TryGetValue(surface, out var key))
        {
            // A copy of our own: the material it came from may change later, the surface it stands for may not.
            key = m.Clone();
            bySurface.Add(surface, key);
        }
        byMaterial[m] = (surface, key);
        return key;
    }
}
