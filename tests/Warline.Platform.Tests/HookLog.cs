namespace Warline.Platform.Tests;

/// <summary>Lifecycle calls in the order they happened, as "Object.Hook", with "|" between frames where a test marks them.</summary>
public static class HookLog
{
    static readonly List<string> entries = new();

    public static void Add(string entry) => entries.Add(entry);

    public static void Clear() => entries.Clear();

    public static string Text => string.Join(" ", entries);
}
