using System.Text.Json;
using System.Text.Json.Nodes;
using Warline.Platform.Diagnostics;

namespace Warline.Render;

/// <summary>
/// The window's last size, kept in "window.json" in the data directory (apart from the game's preference store,
/// which a progress reset clears). A missing or unreadable file just means the default size.
/// </summary>
internal static class WindowSettingsFile
{
    public const string FileName = "window.json";
    public const int MinSize = 64, MaxSize = 16384;

    public static (int width, int height)? Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            // Written by hand or another tool, it may repeat a key: the last one wins, as most readers have it.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            int w = 0, h = 0;
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    int v = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var n) ? n : 0;
                    if (p.NameEquals("width")) w = v;
                    else if (p.NameEquals("height")) h = v;
                }
            }
            if (w < MinSize || h < MinSize || w > MaxSize || h > MaxSize) return null;
            return (w, h);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"The window size in {path} could not be read ({ex.Message}); using the default size.");
            return null;
        }
    }

    public static void Save(string dataDirectory, int width, int height)
    {
        if (width < MinSize || height < MinSize) return;
        var path = Path.Combine(dataDirectory, FileName);
        var tmp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);
            File.WriteAllText(tmp, new JsonObject { ["width"] = width, ["height"] = height }.ToJsonString());
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves an empty temporary file; it is of no use to anyone.
            try { File.Delete(tmp); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            Log.Warn($"The window size could not be saved to {path}: {ex.Message}");
        }
    }
}
