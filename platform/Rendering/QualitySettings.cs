using System.Numerics;

namespace Warline.Platform.Rendering;

/// <summary>
/// Graphics quality levels 0 ("Very Low") to 5 ("Ultra") and the detail settings now in force. Choosing a level
/// copies that level's detail settings; each setting can then be changed on its own (the settings menu does).
/// The drawing code reads these every frame, so a change shows at once.
/// </summary>
public sealed class QualitySettings
{
    public static readonly string[] Names = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };

    /// <summary>The engine's configured levels, cheapest first.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels = new QualityLevel[]
    {
        new() { Name = Names[0], RenderScale = 0.5f, Shadows = ShadowKind.None, ShadowDistance = 0, ShadowCascades = 1, ShadowResolution = 512,
                AntiAliasing = 0, AnisotropicFiltering = AnisotropicFiltering.Disable, TextureLimit = 2, ParticleBudget = 100, VSyncCount = 0, BlendWeights = BlendWeights.OneBone },
        new() { Name = Names[1], RenderScale = 0.75f, Shadows = ShadowKind.Blob, ShadowDistance = 20, ShadowCascades = 1, ShadowResolution = 512,
                AntiAliasing = 0, AnisotropicFiltering = AnisotropicFiltering.Disable, TextureLimit = 1, ParticleBudget = 250, VSyncCount = 0, BlendWeights = BlendWeights.TwoBones },
        new() { Name = Names[2], RenderScale = 1f, Shadows = ShadowKind.Blob, ShadowDistance = 40, ShadowCascades = 1, ShadowResolution = 1024,
                AntiAliasing = 0, AnisotropicFiltering = AnisotropicFiltering.Enable, TextureLimit = 0, ParticleBudget = 500, VSyncCount = 1, BlendWeights = BlendWeights.TwoBones },
        new() { Name = Names[3], RenderScale = 1f, Shadows = ShadowKind.Map, ShadowDistance = 60, ShadowCascades = 2, ShadowResolution = 2048,
                AntiAliasing = 2, AnisotropicFiltering = AnisotropicFiltering.Enable, TextureLimit = 0, ParticleBudget = 1000, VSyncCount = 1, BlendWeights = BlendWeights.FourBones },
        new() { Name = Names[4], RenderScale = 1f, Shadows = ShadowKind.Map, ShadowDistance = 80, ShadowCascades = 2, ShadowResolution = 2048,
                AntiAliasing = 4, AnisotropicFiltering = AnisotropicFiltering.Enable, TextureLimit = 0, ParticleBudget = 2000, VSyncCount = 1, BlendWeights = BlendWeights.FourBones },
        new() { Name = Names[5], RenderScale = 1f, Shadows = ShadowKind.Map, ShadowDistance = 120, ShadowCascades = 4, ShadowResolution = 4096,
                AntiAliasing = 8, AnisotropicFiltering = AnisotropicFiltering.ForceEnable, TextureLimit = 0, ParticleBudget = 4000, VSyncCount = 1, BlendWeights = BlendWeights.FourBones },
    };

    int level;

    public QualitySettings() => SetLevel(3);

    /// <summary>The current level; setting it applies the level's detail settings (values outside 0..5 are clamped).</summary>
    public int Level
    {
        get => level;
        set => SetLevel(value);
    }

    /// <summary>Applies a level. Every change is applied at once by the drawing code, so both forms behave alike.</summary>
    public void SetLevel(int index, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(index, 0, Levels.Count - 1);
        var l = Levels[level];
        RenderScale = l.RenderScale;
        Shadows = l.Shadows;
        ShadowDistance = l.ShadowDistance;
        ShadowCascades = l.ShadowCascades;
        ShadowProjection = l.ShadowProjection;
        ShadowResolution = l.ShadowResolution;
        AntiAliasing = l.AntiAliasing;
        AnisotropicFiltering = l.AnisotropicFiltering;
        TextureLimit = l.TextureLimit;
        ParticleBudget = l.ParticleBudget;
        VSyncCount = l.VSyncCount;
        BlendWeights = l.BlendWeights;
        LevelChanged?.Invoke(level);
    }

    public event Action<int>? LevelChanged;

    /// <summary>
    /// True when the level was chosen for this run from outside the game (the command line). The game's own start-up
    /// choices (a saved level, a guess from the memory, the frame-rate calibration) then leave it alone; what the player
    /// picks in a menu still applies.
    /// </summary>
    public bool LevelChosenForRun { get; set; }

    public string LevelName => Names[level];

    float renderScale = 1f;
    /// <summary>Fraction of the window's size the 3D scene is drawn at, 0.25 to 1.</summary>
    public float RenderScale { get => renderScale; set => renderScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f; }

    public ShadowKind Shadows { get; set; }

    float shadowDistance;
    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public float ShadowDistance { get => shadowDistance; set => shadowDistance = float.IsFinite(value) ? Math.Max(0f, value) : 0f; }

    int shadowCascades = 1;
    /// <summary>Slices of the shadow distance, each with its own shadow map: 1, 2 or 4 (other counts round down to one of these).</summary>
    public int ShadowCascades { get => shadowCascades; set => shadowCascades = value >= 4 ? 4 : value >= 2 ? 2 : 1; }

    public ShadowProjection ShadowProjection { get; set; }

    int shadowResolution = 2048;
    public int ShadowResolution { get => shadowResolution; set => shadowResolution = Math.Clamp(value, 256, 4096); }

    int antiAliasing;
    /// <summary>Anti-aliasing samples: 0, 2, 4 or 8 (other counts round down to one of these).</summary>
    public int AntiAliasing { get => antiAliasing; set => antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0; }

    public AnisotropicFiltering AnisotropicFiltering { get; set; }

    int textureLimit;
    /// <summary>Halvings of every texture's size, 0 to 3.</summary>
    public int TextureLimit { get => textureLimit; set => textureLimit = Math.Clamp(value, 0, 3); }

    int particleBudget = 1000;
    /// <summary>Most particles drawn at once across the scene.</summary>
    public int ParticleBudget { get => particleBudget; set => particleBudget = Math.Max(0, value); }

    int vSyncCount;
    /// <summary>Vertical blanks per frame, 0 to 4.</summary>
    public int VSyncCount { get => vSyncCount; set => vSyncCount = Math.Clamp(value, 0, 4); }

    public BlendWeights BlendWeights { get; set; } = BlendWeights.FourBones;

    /// <summary>Ambient light level: the ambient colour is (v, v, v).</summary>
    public float AmbientLight { get; set; } = 0.35f;

    float masterVolume = 1f;
    /// <summary>Volume of every sound, 0 to 1.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Texture key of the pointer image ("" for the system pointer).</summary>
    public string PointerImage { get; private set; } = "";

    /// <summary>The pixel of the pointer image that sits on the pointer's position, from its top left.</summary>
    public Vector2 PointerHotSpot { get; private set; }

    public void SetPointerImage(string? textureKey, Vector2 hotSpot)
    {
        PointerImage = textureKey ?? "";
        PointerHotSpot = hotSpot;
    }

    /// <summary>System memory in megabytes, as the device reports it.</summary>
    public int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
