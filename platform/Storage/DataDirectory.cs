namespace Warline.Platform.Storage;

/// <summary>The application's persistent data directory, as game code sees it.</summary>
public static class DataDirectory
{
    public static string persistentDataPath => Core.Engine.Current.Options.DataDirectory;

    /// <summary>
    /// Creates the folder if need be; one that cannot exist (a file stands at its path or above it) or cannot be
    /// made is refused here, before any window opens, rather than half-way through a run.
    /// </summary>
    public static void EnsureUsable(string path)
    {
        if (File.Exists(path)) throw new DataDirectoryException($"the data folder {path} can't be used: {path} is a file");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var blocker = FileAbove(path);
            var why = blocker is not null ? $"{blocker} is a file" : ex.Message;
            throw new DataDirectoryException($"the data folder {path} can't be used: {why}");
        }
    }

    static string? FileAbove(string path)
    {
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return dir;
        return null;
    }
}
