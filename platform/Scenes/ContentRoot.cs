using Warline.Platform.Core;

namespace Warline.Platform.Scenes;

/// <summary>
/// The game's data folder. Resources are named by a path relative to it without the extension ("Levels/Level7");
/// a path that would leave the folder is refused.
/// </summary>
public sealed class ContentRoot
{
    readonly string root;
    readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    readonly HashSet<string> loadingTemplates = new(StringComparer.Ordinal);

    readonly string realRoot;

    public ContentRoot(string root)
    {
        this.root = Path.GetFullPath(root);
        realRoot = RealPath.Of(this.root);
    }

    public string RootPath => root;

    /// <summary>The full path of a resource file, refusing anything that leaves the content root.</summary>
    public string Resolve(string resourcePath, string extension = ".json")
    {
        if (string.IsNullOrWhiteSpace(resourcePath))
            throw new ArgumentException("A resource path is empty.", nameof(resourcePath));
        if (Path.IsPathRooted(resourcePath) || resourcePath.Contains('\0') || resourcePath.Contains(':'))
            throw new UnauthorizedAccessException($"Resource path '{resourcePath}' must be relative to the content folder.");
        var rel = resourcePath.Replace('\\', '/');
        if (!Path.HasExtension(rel) || !rel.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) rel += extension;
        var full = Path.GetFullPath(Path.Combine(root, rel));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"Resource path '{resourcePath}' leaves the content folder and is refused.");
        // The text stays inside; a link along the way may still lead out, so judge where the file really is.
        var real = RealPath.Of(full);
        var realRootWithSep = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        if (!real.StartsWith(realRootWithSep, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"Resource path '{resourcePath}' leads out of the content folder through a link (to {real}) and is refused.");
        return full;
    }

    public bool Exists(string resourcePath, string extension = ".json")
    {
        try { return File.Exists(Resolve(resourcePath, extension)); }
        catch (UnauthorizedAccessException) { return false; }
    }

    public string ReadText(string resourcePath, string extension = ".json")
    {
        var full = Resolve(resourcePath, extension);
        if (!File.Exists(full)) throw new FileNotFoundException($"Resource '{resourcePath}' was not found at {full}.", full);
        return File.ReadAllText(full);
    }

    /// <summary>A template by path, loaded once and kept detached from every scene.</summary>
    public GameObject LoadTemplate(string resourcePath)
    {
        var key = Normalize(resourcePath);
        if (templates.TryGetValue(key, out var t)) return t;
        if (!loadingTemplates.Add(key))
            throw new SceneFormatException(key + ".json", "template", "the template includes itself");
        try
        {
            t = SceneLoader.LoadTemplateFile(this, key);
        }
        finally
        {
            loadingTemplates.Remove(key);
        }
        templates[key] = t;
        return t;
    }

    /// <summary>A shared data asset (a material, a clip) by path, read into the given type once.</summary>
    public object LoadAsset(string resourcePath, Type type)
    {
        var key = Normalize(resourcePath);
        if (assets.TryGetValue(key, out var a))
        {
            if (!type.IsInstanceOfType(a)) throw new SceneFormatException(key + ".json", "asset", $"is a {a.GetType().Name}, not a {type.Name}");
            return a;
        }
        a = SceneLoader.LoadAssetFile(this, key, type);
        assets[key] = a;
        return a;
    }

    /// <summary>Registers an asset made in code (generated pictures) under a path, so data can refer to it.</summary>
    public void AddAsset(string resourcePath, object asset) => assets[Normalize(resourcePath)] = asset;

    public bool TryGetAsset(string resourcePath, out object? asset) => assets.TryGetValue(Normalize(resourcePath), out asset);

    static string Normalize(string p)
    {
        p = p.Replace('\\', '/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) p = p[..^5];
        return p;
    }
}
