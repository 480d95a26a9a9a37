using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Storage;

/// <summary>
/// Integers, floats and texts by key, saved to one file the moment a value changes. A save writes a temporary
/// file, flushes it to disk and renames it over the old one, so a crash leaves either the old or the new store.
/// A file that cannot be read is moved aside (never deleted) and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    readonly string path;
    readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>Test seam: runs between the temporary write and the rename.</summary>
    internal Action? BeforeRename { get; set; }

    public PreferenceStore(string path)
    {
        this.path = path;
        Load();
    }

    public string FilePath => path;

    /// <summary>Write at every change (the default); off only for benchmarks.</summary>
    public bool AutoSave { get; set; } = true;

    public IReadOnlyDictionary<string, object> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        if (AutoSave) Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key) && AutoSave) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    public void Flush() { if (values.Count > 0 || File.Exists(path)) Save(); }

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the top level is not an object");
            foreach (var (section, node) in root)
            {
                if (section is not ("ints" or "floats" or "strings")) throw new JsonException($"unknown section '{section}'");
                if (node is not JsonObject entries) throw new JsonException($"section '{section}' is not an object");
                foreach (var (key, v) in entries)
                {
                    if (v is null) throw new JsonException($"'{section}.{key}' is null");
                    values[key] = section switch
                    {
                        "ints" => v.GetValue<int>(),
                        "floats" => v.GetValue<float>(),
                        "strings" => v.GetValue<string>(),
                        _ => throw new JsonException($"unknown section '{section}'"),
                    };
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            var aside = AsideName();
            try { File.Move(path, aside, overwrite: false); }
            catch (Exception moveEx) { Log.Error($"Preference store {path} could not be moved aside: {moveEx.Message}"); }
            Log.Warn($"Preference store {path} could not be read ({ex.Message}); it was moved to {aside} and the game starts from defaults.");
        }
    }

    // A name no earlier corrupt copy has, so one moved aside in the same second is never overwritten.
    string AsideName()
    {
        var stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (int i = 2; File.Exists(name); i++) name = $"{stem}-{i}";
        return name;
    }

    void Save()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in values)
        {
            switch (v)
            {
                case int i: ints[k] = i; break;
                case float f: floats[k] = f; break;
                case string s: strings[k] = s; break;
            }
        }
        var root = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        var text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference store {path} could not be saved: {ex.Message}");
        }
    }
}
