namespace Warline.Platform.Core;

/// <summary>The running application as game code sees it.</summary>
public static class Application
{
    public static string persistentDataPath => Engine.Current.Options.DataDirectory;
    public static string contentPath => Engine.Current.Content.RootPath;
    public static void Quit() => Engine.Current.QuitRequested = true;
    public static bool isHeadless { get; set; }

    /// <summary>
    /// Raised when the player asks to back out of the current screen (Escape on the desktop, the back button on a
    /// phone). Screens subscribe while they are shown and unsubscribe when hidden.
    /// </summary>
    public static event Action? BackRequested;

    public static void RequestBack() => BackRequested?.Invoke();
}
