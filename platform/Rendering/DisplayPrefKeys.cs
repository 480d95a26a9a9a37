namespace Warline.Platform.Rendering;

/// <summary>
/// Preference-store keys of the window's own settings. The game's settings write them; the window applies a change
/// at once and the stored values when it next opens.
/// </summary>
public static class DisplayPrefKeys
{
    /// <summary>1 for fullscreen, 0 for a window.</summary>
    public const string Fullscreen = "fullscreen";

    /// <summary>The window size last picked from the presets, in pixels.</summary>
    public const string WindowWidth = "windowWidth", WindowHeight = "windowHeight";

    /// <summary>1 while the F3 graphics read-out shows.</summary>
    public const string ShowStats = "showStats";
}
