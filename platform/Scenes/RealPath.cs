namespace Warline.Platform.Scenes;

/// <summary>
/// Where a path really leads once every symbolic link along it is followed, like the C library's realpath, for
/// paths that may not exist yet (the part past the last existing entry is kept as written).
/// </summary>
static class RealPath
{
    const int MaxLinks = 40;

    public static string Of(string path)
    {
        int links = 0;
        return Follow(Path.GetFullPath(path), ref links);
    }

    static string Follow(string full, ref int links)
    {
        var top = Path.GetPathRoot(full)!;
        var current = top;
        var parts = full[top.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            FileSystemInfo entry = new FileInfo(next);
            if (entry.LinkTarget is null && Directory.Exists(next)) entry = new DirectoryInfo(next);
            if (entry.LinkTarget is { } target)
            {
                // A loop of links is refused as an escape: it leads nowhere inside.
                if (++links > MaxLinks) throw new UnauthorizedAccessException($"'{full}' goes through too many links.");
                var dir = Path.GetDirectoryName(next) ?? top;
                next = Follow(Path.GetFullPath(Path.Combine(dir, target)), ref links);
            }
            current = next;
        }
        return current;
    }
}
