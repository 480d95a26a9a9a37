namespace Warline.Platform.Diagnostics;

/// <summary>
/// Decides which repeats of a log line go out: the first, then one with the count at most once per window. Keeps
/// a bounded number of distinct lines, so a log of ever-new texts does not grow it without end.
/// </summary>
sealed class RepeatFilter
{
    const int MaxLines = 512;

    sealed class Seen
    {
        public long windowStart;
        public int heldBack;
    }

    readonly Dictionary<string, Seen> lines = new(StringComparer.Ordinal);

    /// <summary>Whether to hold this line back; if not, how many repeats were held back since it last went out.</summary>
    public (bool suppress, int repeatsSince, double seconds) Check(string line, long nowMs, int windowMs)
    {
        if (!lines.TryGetValue(line, out var seen))
        {
            if (lines.Count >= MaxLines) lines.Clear();   // rare: so many distinct lines that counting them is moot
            lines[line] = new Seen { windowStart = nowMs };
            return (false, 0, 0);
        }
        if (nowMs - seen.windowStart < windowMs)
        {
            seen.heldBack++;
            return (true, 0, 0);
        }
        // The window is over: this occurrence goes out carrying the count, and a new window starts.
        int held = seen.heldBack + 1;
        double seconds = (nowMs - seen.windowStart) / 1000.0;
        seen.windowStart = nowMs;
        seen.heldBack = 0;
        return (false, held, seconds);
    }

    /// <summary>The lines with repeats held back and their counts; the filter starts afresh.</summary>
    public List<(string line, int count)> TakeHeldBack()
    {
        var held = new List<(string, int)>();
        foreach (var (line, seen) in lines)
            if (seen.heldBack > 0) held.Add((line, seen.heldBack));
        lines.Clear();
        return held;
    }
}
