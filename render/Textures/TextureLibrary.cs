using Raylib_cs;
using Warline.Platform.Diagnostics;
using Warline.Platform.Rendering;

namespace Warline.Render.Textures;

/// <summary>
/// Every texture the game draws, by key: surface textures for materials ("grass", "checker", ...), interface
/// pictures ("coin", "icon/gold", ...) and unit portraits ("portrait/templates/units/PlayerSpearman" and its
/// "silhouette/..." twin). Generated once; surfaces are rebuilt when the texture limit changes.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    /// <summary>The library of the running window, for the interface drawer.</summary>
    public static TextureLibrary? Shared { get; set; }

    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, PixelImage> surfaces = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    readonly Func<string, Texture2D?>? portraits;
    int appliedLimit = -1;
    AnisotropicFiltering appliedAniso = (AnisotropicFiltering)(-1);
    bool appliedTapsBlend;

    /// <summary>
    /// False (the game's): each tap of the lit shader's own filtering (see <see cref="ShaderAnisotropy"/>) reads the
    /// nearest mip level alone. True: each blends two levels, as the other textures do (the reference the tests compare with).
    /// </summary>
    public bool ShaderTapsBlendMipLevels { get; set; }

    public TextureLibrary(Func<string, Texture2D?>? portraits = null)
    {
        this.portraits = portraits;
        foreach (var name in SurfacePainter.Names)
        {
            var image = SurfacePainter.Paint(name)!;
            surfaces[name] = image;
            if (IsOpaque(image)) opaque.Add(name);
        }
        foreach (var key in PicturePainter.Names)
        {
            var image = PicturePainter.Paint(key)!;
            textures[key] = Upload(image, mipmaps: true);
            if (IsOpaque(image)) opaque.Add(key);
        }
        White = textures["white"];
    }

    readonly HashSet<string> opaque = new(StringComparer.Ordinal);

    /// <summary>True when every texel of the texture a key names is fully opaque (shrinking and mip levels keep it so); false for unknown keys.</summary>
    public bool IsOpaque(string? key) => !string.IsNullOrEmpty(key) && opaque.Contains(key);

    static bool IsOpaque(PixelImage image)
    {
        var rgba = image.Rgba;
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    public Texture2D White { get; }

    /// <summary>The texture for a key; "" is plain white. An unknown key draws white and is logged once.</summary>
    public Texture2D Get(string? key)
    {
        if (string.IsNullOrEmpty(key)) return White;
        if (textures.TryGetValue(key, out var t)) return t;
        if (portraits is not null && (key.StartsWith("portrait/", StringComparison.Ordinal) || key.StartsWith("silhouette/", StringComparison.Ordinal)))
        {
            var p = portraits(key);
            if (p is Texture2D tex)
            {
                textures[key] = tex;
                return tex;
            }
            return White;
        }
        if (reportedMissing.Add(key)) Log.Warn($"No texture is called '{key}'; drawing it plain.");
        return White;
    }

    /// <summary>True when a key names a texture this library makes (tests and tools).</summary>
    public bool Knows(string key) => textures.ContainsKey(key) || surfaces.ContainsKey(key);

    /// <summary>Follows the quality settings: texture size limit and anisotropic filtering.</summary>
    public void Apply(QualitySettings quality)
    {
        if (quality.TextureLimit != appliedLimit)
        {
            appliedLimit = quality.TextureLimit;
            foreach (var (name, image) in surfaces)
            {
                if (textures.TryGetValue(name, out var old)) Raylib.UnloadTexture(old);
                textures[name] = Upload(image, mipmaps: true, halvings: appliedLimit);
            }
            appliedAniso = (AnisotropicFiltering)(-1);
        }
        if (quality.AnisotropicFiltering != appliedAniso || appliedTapsBlend != ShaderTapsBlendMipLevels)
        {
            appliedAniso = quality.AnisotropicFiltering;
            appliedTapsBlend = ShaderTapsBlendMipLevels;
            // Grounds are seen at grazing angles, so they ask for anisotropic filtering; textures on models and
            // pictures mostly face the viewer and only get it when it is forced on: filtering a whole army's parts
            // anisotropically is dear on a software rasteriser (bench game-frame at quality 4).
            foreach (var (name, tex) in textures)
            {
                // Enabled, grounds are filtered by the lit shader instead (see ShaderAnisotropy).
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                if (appliedAniso == AnisotropicFiltering.ForceEnable) Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic8X);
                // The shader's taps already spread along the footprint and pick their own level, so each reads one
                // mip level (four texels) instead of blending two (eight): the far ground keeps its detail for
                // about half the ground's sampling (game-frame, menus at Medium).
                else if (!appliedTapsBlend && ShaderAnisotropy(name) > 0) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
        }
    }

    /// <summary>
    /// Taps the lit shader takes along a pixel's footprint on this texture, filtering it anisotropically itself, or
    /// 0 for the texture's own filtering. Grounds get it while anisotropic filtering is enabled: the rasteriser's
    /// own filtering cost more than the rest of the ground's shading on a software rasteriser, and up to 8 taps show
    /// the same far detail for a fraction of that.
    /// </summary>
    public int ShaderAnisotropy(string? key) =>
        appliedAniso == AnisotropicFiltering.Enable && !string.IsNullOrEmpty(key) && SurfacePainter.IsGround(key) ? 8 : 0;

    /// <summary>Adds a texture made elsewhere (portraits); the library unloads it with the rest.</summary>
    public void Add(string key, Texture2D texture)
    {
        if (textures.TryGetValue(key, out var old) && old.Id != texture.Id) Raylib.UnloadTexture(old);
        textures[key] = texture;
    }

    public static unsafe Texture2D Upload(PixelImage image, bool mipmaps, int halvings = 0)
    {
        var data = (byte*)Raylib.MemAlloc((uint)image.Rgba.Length);
        image.Rgba.AsSpan().CopyTo(new Span<byte>(data, image.Rgba.Length));
        var img = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (halvings > 0)
        {
            int w = Math.Max(4, image.Width >> halvings), h = Math.Max(4, image.Height >> halvings);
            Raylib.ImageResize(&img, w, h);
        }
        if (mipmaps) Raylib.ImageMipmaps(&img);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        if (Shared == this) Shared = null;
    }
}
