using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Storage;

/// <summary>
/// Integers, floats and texts by key, saved to one file the moment a value changes. A save writes a temporary
/// file of this process's own, flushes it to disk, renames it over the old one and flushes the folder, so a crash
/// or a power cut leaves either the old or the new store. Only content that does not parse is moved aside (never
/// deleted); a file that cannot be read for another reason is retried, and if it still fails the game plays on
/// without saving, so the player's progress on disk is never overwritten with defaults.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Waits between read attempts: a backup tool or an editor holding the file lets go within a moment.</summary>
    internal static int[] ReadRetryDelaysMs = [50, 100, 200, 400, 800];

    readonly string path;
    readonly string tempPath;
    readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);
    readonly HashSet<string> rangeWarned = new(StringComparer.Ordinal);
    readonly SaveStatus status;
    string? refusal;

    /// <summary>Test seam: runs between the temporary write and the rename.</summary>
    internal Action? BeforeRename { get; set; }

    public PreferenceStore(string path) : this(path, new SaveStatus(), null) { }

    /// <summary>A store that reports its saves to <paramref name="status"/>; with a <paramref name="refusal"/> it
    /// reads the file but never writes it, and the player is told why.</summary>
    public PreferenceStore(string path, SaveStatus status, string? refusal)
    {
        this.path = path;
        this.status = status;
        this.refusal = refusal;
        tempPath = $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";
        Load();
        if (this.refusal is null) RemoveLeftoverTemporaries();
        else status.Failed(this.refusal);
    }

    public string FilePath => path;

    /// <summary>False when this run cannot save at all (another copy owns the folder, the store could not be read).</summary>
    public bool CanSave => refusal is null;

    public SaveStatus Status => status;

    /// <summary>Write at every change (the default); off only for benchmarks.</summary>
    public bool AutoSave { get; set; } = true;

    public IReadOnlyDictionary<string, object> Values => values;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    /// <summary>
    /// An integer the game's arithmetic needs at least <paramref name="minimum"/> of (a level index, an upgrade
    /// level): a stored value below it is read as the minimum and said once in the log. A missing key still
    /// answers <paramref name="defaultValue"/>, whatever it is.
    /// </summary>
    public int GetIntAtLeast(string key, int defaultValue, int minimum)
    {
        if (!values.TryGetValue(key, out var stored) || stored is not int v) return defaultValue;
        if (v >= minimum) return v;
        if (rangeWarned.Add(key)) Log.Warn($"The stored '{key}' is {v}, below {minimum}; it is read as {minimum}.");
        return minimum;
    }

    /// <summary>
    /// A float, or a whole number stored under the key read as that number: "0" on the command line, or a value an
    /// older version kept as an integer, is the number it says, not the default.
    /// </summary>
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) ? v switch
    {
        float f => f,
        int i => i,
        _ => defaultValue,
    } : defaultValue;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>A NaN or infinite value is refused (logged, the old value kept): the file holds numbers only.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"The store refused {value.ToString(CultureInfo.InvariantCulture)} for '{key}': only finite numbers are kept.");
            return;
        }
        Set(key, value);
    }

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
        byte[]? bytes = ReadWithRetries();
        if (bytes is null) return;
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            values.Clear();
            if (refusal is not null)
            {
                // Not this copy's folder: the copy that owns it deals with the file.
                Log.Warn($"Preference store {path} could not be read ({ex.Message}); this copy plays from defaults and leaves the file alone.");
                return;
            }
            var aside = AsideName();
            try { File.Move(path, aside, overwrite: false); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                // Not moved, so not to be overwritten either.
                Log.Error($"Preference store {path} could not be moved aside: {moveEx.Message}");
                refusal ??= "the saved game is damaged";
            }
            Log.Warn($"Preference store {path} could not be read ({ex.Message}); it was moved to {aside} and the game starts from defaults.");
        }
    }

    /// <summary>The file's bytes; null when there is none, or (with saving refused) when it cannot be read.</summary>
    byte[]? ReadWithRetries()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (attempt < ReadRetryDelaysMs.Length)
                {
                    Thread.Sleep(ReadRetryDelaysMs[attempt]);
                    continue;
                }
                Log.Error($"Preference store {path} could not be read after {attempt + 1} tries ({ex.Message}); the game plays from defaults without saving, and the file is left as it is.");
                refusal ??= "the saved game could not be read";
                return null;
            }
        }
    }

    void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "strings")) throw new JsonException($"unknown section '{section.Name}'");
            if (section.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"section '{section.Name}' is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                string key = entry.Name, where = $"'{section.Name}.{key}'";
                var v = entry.Value;
                values[key] = section.Name switch
                {
                    "ints" => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException($"{where} is not a whole number"),
                    "floats" => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && float.IsFinite((float)d) ? (object)(float)d : throw new FormatException($"{where} is not a finite number"),
                    _ => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"{where} is not a text"),
                };
                // Written by hand or by another tool: the last of a repeated key wins, as most readers do.
                if (!seen.Add(key)) Log.Warn($"Preference store {path}: '{key}' appears more than once; the last value is used.");
            }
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

    // Only the copy that owns the data folder gets here, so no other writer's temporary file can be in flight.
    void RemoveLeftoverTemporaries()
    {
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            if (!Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*tmp"))
                File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Leftover temporary files next to {path} could not be removed: {ex.Message}");
        }
    }

    void Save()
    {
        if (refusal is not null) return;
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
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tempPath, path, overwrite: true);
            DirectorySync.Flush(dir);
            status.Succeeded();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves a short or empty temporary file behind; it is of no use to anyone.
            try { File.Delete(tempPath); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            if (!status.Failing) Log.Error($"Preference store {path} could not be saved: {ex.Message}");
            status.Failed(SaveStatus.Describe(ex));
        }
    }
}
