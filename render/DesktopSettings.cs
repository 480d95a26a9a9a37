using Warline.Platform.Core;
using Warline.Platform.Hosting;

namespace Warline.Render;

/// <summary>How the window run starts: the engine's options, the scene, and what the command line asked for.</summary>
public sealed class DesktopSettings
{
    public required EngineOptions Engine { get; init; }
    public required string Scene { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>The window size asked for (--size); without it the last size used, else 1280 × 720.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>How long the run lasts, its script, picture and dump.</summary>
    public RunOptions Run { get; init; } = new();
    /// <summary>Applies --reset and --pref before the scene loads.</summary>
    public Action<Engine>? PrepareStore { get; init; }
}
