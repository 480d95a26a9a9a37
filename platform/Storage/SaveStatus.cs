using Warline.Platform.Diagnostics;

namespace Warline.Platform.Storage;

/// <summary>
/// Whether the player's progress is reaching the disk. A run of failed saves counts once, so the notice on screen
/// shows when saving first stops working and again only after it has worked in between.
/// </summary>
public sealed class SaveStatus
{
    /// <summary>True from a failed save until the next one that works.</summary>
    public bool Failing { get; private set; }

    /// <summary>What the player is told, short and plain: "the disk is full".</summary>
    public string Reason { get; private set; } = "";

    /// <summary>How many runs of failures there have been; the notice shows once for each.</summary>
    public int FailureRuns { get; private set; }

    /// <summary>Real time when the latest run of failures began, for a notice that outlives a scene reload.</summary>
    public double FailedAt { get; private set; }

    /// <summary>Saves that failed since the last one that worked.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>The player-facing line, "Progress can't be saved: REASON".</summary>
    public string Notice => "Progress can't be saved: " + Reason;

    /// <summary>The engine's real-time clock, in seconds.</summary>
    public Func<double> Now { get; set; } = static () => 0;

    public void Failed(string reason)
    {
        FailedSaves++;
        if (Failing) return;
        Failing = true;
        Reason = reason;
        FailureRuns++;
        FailedAt = Now();
        Log.Warn(Notice);
    }

    public void Succeeded()
    {
        if (!Failing) return;
        Log.Info($"Progress is being saved again, after {FailedSaves} failed saves.");
        Failing = false;
        FailedSaves = 0;
    }

    /// <summary>A short reason a player can act on, from what the file system said.</summary>
    public static string Describe(Exception ex)
    {
        if (ex is UnauthorizedAccessException) return "the data folder is read-only";
        if (ex is not IOException) return ex.Message;
        int code = ex.HResult & 0xFFFF;
        bool windows = OperatingSystem.IsWindows();
        if (windows ? code is 39 or 112 : code == 28) return "the disk is full";
        if (!windows && code == 30) return "the data folder is read-only";
        if (IsInUse(ex)) return "the saved game is in use by another program";
        return ex.Message;
    }

    /// <summary>Another process holds the file (an exclusive lock on Unix, a sharing violation on Windows).</summary>
    public static bool IsInUse(Exception ex)
    {
        int code = ex.HResult & 0xFFFF;
        return ex is IOException && (OperatingSystem.IsWindows() ? code is 32 or 33 : code == 11);
    }
}
