namespace Warline.Platform.Storage;

/// <summary>The application's persistent data directory, as game code sees it.</summary>
public static class DataDirectory
{
    public static string persistentDataPath => Core.Engine.Current.Options.DataDirectory;
}
