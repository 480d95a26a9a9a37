using Raylib_cs;
using Warline.Platform.Core;
using Warline.Platform.Rendering;

namespace Warline.Render;

/// <summary>
/// Applies the window settings kept in the preference store: fullscreen, a picked window size and the F3 read-out.
/// The stored values apply when the window opens (a size or fullscreen given on the command line wins for that run);
/// afterwards each change of a stored value applies at once, and F11 and F3 store what they switch.
/// </summary>
internal sealed class WindowPrefs
{
    int seenFullscreen, seenWidth, seenHeight, seenStats;

    public void Open(Engine engine, DesktopSettings settings, StatsOverlay overlay)
    {
        var prefs = engine.Prefs;
        Remember(prefs);
        if (!settings.Fullscreen && seenFullscreen == 1 && !IsFullscreen()) Raylib.ToggleBorderlessWindowed();
        overlay.Visible = seenStats == 1;
    }

    public void Apply(Engine engine, StatsOverlay overlay)
    {
        var prefs = engine.Prefs;
        int fullscreen = prefs.GetInt(DisplayPrefKeys.Fullscreen), w = prefs.GetInt(DisplayPrefKeys.WindowWidth), h = prefs.GetInt(DisplayPrefKeys.WindowHeight);
        int stats = prefs.GetInt(DisplayPrefKeys.ShowStats);
        if ((w != seenWidth || h != seenHeight) && w > 0 && h > 0)
        {
            if (IsFullscreen()) Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(w, h);
            // A size picked in the game is the one to open with next time, whatever this run was started with.
            WindowSettingsFile.Save(engine.Options.DataDirectory, w, h);
        }
        if (fullscreen != seenFullscreen && (fullscreen == 1) != IsFullscreen()) Raylib.ToggleBorderlessWindowed();
        if (stats != seenStats) overlay.Visible = stats == 1;
        Remember(prefs);
    }

    public static void ToggleFullscreen(Engine engine) => engine.Prefs.SetInt(DisplayPrefKeys.Fullscreen, IsFullscreen() ? 0 : 1);

    public static void ToggleStats(Engine engine, StatsOverlay overlay) => engine.Prefs.SetInt(DisplayPrefKeys.ShowStats, overlay.Visible ? 0 : 1);

    static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    void Remember(Platform.Storage.PreferenceStore prefs)
    {
        seenFullscreen = prefs.GetInt(DisplayPrefKeys.Fullscreen);
        seenWidth = prefs.GetInt(DisplayPrefKeys.WindowWidth);
        seenHeight = prefs.GetInt(DisplayPrefKeys.WindowHeight);
        seenStats = prefs.GetInt(DisplayPrefKeys.ShowStats);
    }
}
