namespace Warline.Platform.Diagnostics;

/// <summary>
/// The debug log: console and a log file in the data directory. A warning or error repeated word for word (a fault
/// raised every frame) is written the first time and then as one line with its count every few seconds, and the
/// file is capped: past <see cref="MaxFileBytes"/> it becomes "warline.1.log" (one older file kept) and a fresh
/// one starts, so neither a fault flood nor years of runs fill the disk.
/// </summary>
public static class Log
{
    /// <summary>How long repeats of one line are counted before the count is written.</summary>
    public const int RepeatWindowMs = 5000;

    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes;
    static bool toConsole = true;
    static readonly List<string> recent = new();
    static readonly RepeatFilter repeats = new();

    /// <summary>Lines written since start-up (the last 2,000), for tests and the debug read-out.</summary>
    public static IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public static event Action<string>? LineWritten;

    /// <summary>The size at which the log file is moved aside and a new one begun.</summary>
    public static long MaxFileBytes { get; set; } = 5L * 1024 * 1024;

    /// <summary>Milliseconds of a steady clock; tests replace it to step through repeat windows.</summary>
    internal static Func<long> NowMs { get; set; } = static () => Environment.TickCount64;

    public static void Configure(string? logFile, bool console)
    {
        lock (gate)
        {
            WriteHeldBackCounts();
            toConsole = console;
            file?.Dispose();
            file = null;
            filePath = logFile;
            if (logFile is null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
                if (File.Exists(logFile) && new FileInfo(logFile).Length >= MaxFileBytes) MoveAside(logFile);
                OpenFile(logFile);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[warn] log file {logFile} could not be opened: {ex.Message}");
            }
        }
    }

    /// <summary>The older log kept beside <paramref name="logFile"/>: "warline.log" becomes "warline.1.log".</summary>
    public static string OlderFile(string logFile) =>
        Path.Combine(Path.GetDirectoryName(logFile)!, Path.GetFileNameWithoutExtension(logFile) + ".1" + Path.GetExtension(logFile));

    static void MoveAside(string logFile) => File.Move(logFile, OlderFile(logFile), overwrite: true);

    static void OpenFile(string logFile)
    {
        var stream = new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    public static void Exception(Exception ex, string where) => Write("error", $"{where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    static void Write(string level, string message)
    {
        string line;
        lock (gate)
        {
            line = $"[{level}] {message}";
            if (level != "info")
            {
                var verdict = repeats.Check(line, NowMs(), RepeatWindowMs);
                if (verdict.suppress) return;
                // The count of the repeats held back since this line last went out, then the line itself once more
                // only by its first text line (the trace was written the first time).
                if (verdict.repeatsSince > 0)
                    line = $"[{level}] {FirstLine(message)} (repeated {verdict.repeatsSince:n0} more times in {verdict.seconds:0} s)";
            }
            recent.Add(line);
            if (recent.Count > 2000) recent.RemoveRange(0, 500);
            if (toConsole) Console.Error.WriteLine(line);
            WriteToFile(line);
        }
        LineWritten?.Invoke(line);
    }

    static string FirstLine(string message)
    {
        int nl = message.IndexOf('\n');
        return nl < 0 ? message : message[..nl];
    }

    static void WriteToFile(string line)
    {
        if (file is null) return;
        try
        {
            var stamped = $"{DateTime.UtcNow:O} {line}";
            file.WriteLine(stamped);
            fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
            if (fileBytes >= MaxFileBytes && filePath is not null)
            {
                file.Dispose();
                file = null;
                MoveAside(filePath);
                OpenFile(filePath);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must never stop the game; the console still has the line.
        }
    }

    /// <summary>Writes the counts of repeats still held back (at the end of a run) and forgets them.</summary>
    public static void FlushRepeats()
    {
        lock (gate) WriteHeldBackCounts();
    }

    static void WriteHeldBackCounts()
    {
        foreach (var (line, count) in repeats.TakeHeldBack())
        {
            var counted = $"{FirstLine(line)} (repeated {count:n0} more times)";
            recent.Add(counted);
            if (toConsole) Console.Error.WriteLine(counted);
            WriteToFile(counted);
        }
    }

    public static void ClearRecent() { lock (gate) recent.Clear(); }
}
