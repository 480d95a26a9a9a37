namespace Warline.Platform.Diagnostics;

/// <summary>The debug log: console and a log file in the data directory.</summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static bool toConsole = true;
    static readonly List<string> recent = new();

    /// <summary>Lines written since start-up (the last 2,000), for tests and the debug read-out.</summary>
    public static IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public static event Action<string>? LineWritten;

    public static void Configure(string? logFile, bool console)
    {
        lock (gate)
        {
            toConsole = console;
            file?.Dispose();
            file = null;
            if (logFile is null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
                file = new StreamWriter(new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"[warn] log file {logFile} could not be opened: {ex.Message}");
            }
        }
    }

    public static void Info(string message) => Write("info", message);
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    public static void Exception(Exception ex, string where) => Write("error", $"{where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    static void Write(string level, string message)
    {
        var line = $"[{level}] {message}";
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 2000) recent.RemoveRange(0, 500);
            if (toConsole)
            {
                if (level == "info") Console.Error.WriteLine(line); else Console.Error.WriteLine(line);
            }
            try { file?.WriteLine($"{DateTime.UtcNow:O} {line}"); } catch (IOException) { }
        }
        LineWritten?.Invoke(line);
    }

    public static void ClearRecent() { lock (gate) recent.Clear(); }
}
