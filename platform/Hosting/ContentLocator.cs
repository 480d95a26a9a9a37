namespace Warline.Platform.Hosting;

/// <summary>Finds the game's content folder: an explicit folder, else the nearest "content" with scenes in it above the program.</summary>
public static class ContentLocator
{
    public static string Find(string? explicitFolder = null)
    {
        if (!string.IsNullOrEmpty(explicitFolder)) return Path.GetFullPath(explicitFolder);
        var env = Environment.GetEnvironmentVariable("WARLINE_CONTENT");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
        }
        throw new DirectoryNotFoundException("The game's content folder was not found; pass --content DIR.");
    }
}
