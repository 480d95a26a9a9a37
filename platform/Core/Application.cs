namespace Warline.Platform.Core;

/// <summary>The running application as game code sees it.</summary>
public static class Application
{
    public static string persistentDataPath => Engine.Current.Options.DataDirectory;
    public static string contentPath => Engine.Current.Content.RootPath;
    public static void Quit() => Engine.Current.QuitRequested = true;
    public static bool isHeadless { get; set; }
}
