namespace Warline.Platform.Core;

/// <summary>The running application as game code sees it.</summary>
public static class Application
{
    public static string persistentDataPath => Engine.Current.Options.DataDirectory;
    public static string contentPath => Engine.Current.Content.RootPath;
    public static void Quit() => Engine.Current.QuitRequested = true;

    /// <summary>The running engine has no window (the headless host's engine); false when no engine runs.</summary>
    public static bool isHeadless
    {
        get => Engine.TryGetCurrent(out var engine) && engine.Services.GetOrAdd<HostInfo>().Headless;
        set => Engine.Current.Services.GetOrAdd<HostInfo>().Headless = value;
    }

    /// <summary>
    /// Raised when the player asks to back out of the current screen (Escape on the desktop, the back button on a
    /// phone). Screens subscribe while they are shown and unsubscribe when hidden. The subscribers belong to the
    /// running engine: a screen of an engine that ended without hiding it is never asked again by the next one.
    /// </summary>
    public static event Action? BackRequested
    {
        add => Engine.Current.Services.GetOrAdd<BackRequests>().Handlers += value;
        remove
        {
            if (Engine.TryGetCurrent(out var engine)) engine.Services.GetOrAdd<BackRequests>().Handlers -= value;
        }
    }

    public static void RequestBack()
    {
        if (Engine.TryGetCurrent(out var engine)) engine.Services.GetOrAdd<BackRequests>().Handlers?.Invoke();
    }
}
