/*
 * Appends progression events to a JSON Lines file. Initialize must come first, since
 * AddProgressionEvent drops whatever arrives earlier, and with either key empty it drops events
 * too. An accepted event is stamped by the injected clock, formatted by Line and appended in one
 * write. The warned flags keep each kind of warning to one per instance.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Services;

/// <summary>
/// The local analytics service: each progression event becomes one JSON line {"time", "status", "name"} appended to
/// analytics.jsonl in the data directory. A file that cannot be written costs the event, never the game.
/// </summary>
public sealed class AnalyticsStandIn : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    readonly AnalyticsSettings settings;
    readonly Func<DateTime> utcNow;
    bool warnedUnconfigured, warnedEarly, warnedWrite;

    public AnalyticsStandIn(AnalyticsSettings settings, string dataDirectory, Func<DateTime>? utcNow = null)
    {
        this.settings = settings;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        FilePath = Path.Combine(dataDirectory, FileName);
    }

    public string FilePath { get; }

    public bool IsInitialized { get; private set; }

    public int InitializeCalls { get; private set; }

    public void Initialize()
    {
        InitializeCalls++;
        // Set even without keys, so later events stop at the key check and not at the early-event
        // warning.
        IsInitialized = true;
        if (!settings.IsConfigured && !warnedUnconfigured)
        {
            warnedUnconfigured = true;
            Log.Warn("Analytics keys are not configured: progression events are not recorded.");
        }
    }

    public void AddProgressionEvent(ProgressionEventStatus status, string progression)
    {
        if (!IsInitialized)
        {
            if (!warnedEarly) Log.Warn("A progression event came before the analytics service was initialised and is dropped.");
            warnedEarly = true;
            return;
        }
        if (!settings.IsConfigured) return;
        var line = Line(utcNow(), status, progression ?? "");
        try
        {
            // Repeated per event, so a directory deleted during the run is made again.
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the warning is limited: later events still try the file, so recording resumes
            // once it can be written.
            if (!warnedWrite) Log.Warn($"Analytics events cannot be written to {FilePath}: {ex.Message}");
            warnedWrite = true;
        }
    }

    /// <summary>One event as a JSON line; the time in UTC to the millisecond, written the same in every culture.</summary>
    public static string Line(DateTime utc, ProgressionEventStatus status, string progression)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, as disposing flushes its last
        // bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // Digits past the millisecond are cut, not rounded: 12:30:05.1239 UTC gives
            // 12:30:05.123Z. A time of unspecified kind is converted as local.
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("status", status.ToString().ToLowerInvariant());
            json.WriteString("name", progression);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
