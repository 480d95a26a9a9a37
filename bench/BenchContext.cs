using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Warline.Bench;

/// <summary>
/// Measures operations and prints one JSON line per figure on standard output (nothing else goes there).
/// Each figure is warmed up first, then timed in samples until the median is stable enough; allocation is read
/// on the measuring thread over the timed samples only.
/// </summary>
public sealed class BenchContext
{
    readonly TextWriter output;

    public BenchContext(TextWriter output) => this.output = output;

    /// <summary>How long warm-up and timing run per figure; shortened by --quick for smoke runs.</summary>
    public TimeSpan WarmUp { get; init; } = TimeSpan.FromSeconds(0.5);
    public TimeSpan Budget { get; init; } = TimeSpan.FromSeconds(2);
    public int MinSamples { get; init; } = 15;
    public int MaxSamples { get; init; } = 1000;

    /// <summary>Times an operation that can repeat back to back. Fast operations are batched so a sample lasts at least 1 ms.</summary>
    public BenchResult Measure(string name, long n, Action operation, IReadOnlyDictionary<string, object>? extra = null)
    {
        var warm = Stopwatch.StartNew();
        long warmRuns = 0;
        while (warm.Elapsed < WarmUp || warmRuns < 3) { operation(); warmRuns++; }
        double perRunTicks = warm.ElapsedTicks / (double)warmRuns;
        int batch = (int)Math.Clamp(Stopwatch.Frequency * 0.001 / Math.Max(perRunTicks, 1), 1, 1_000_000);

        var samples = new List<double>(MaxSamples);
        long ops = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var total = Stopwatch.StartNew();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        while (samples.Count < MaxSamples && (samples.Count < MinSamples || total.Elapsed < Budget))
        {
            sw.Restart();
            for (int i = 0; i < batch; i++) operation();
            sw.Stop();
            ops += batch;
            samples.Add(sw.Elapsed.TotalMicroseconds / batch);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // The samples list is presized, so its growth is not counted against the operation.
        return Report(name, n, samples, allocated / ops, ops, extra);
    }

    /// <summary>One of several operations timed together by <see cref="MeasureInterleaved"/>.</summary>
    public sealed record Interleaved(string Name, long N, Action Operation, IReadOnlyDictionary<string, object>? Extra = null);

    /// <summary>
    /// Times operations that are to be compared, one sample of each in turn, so that a machine whose load changes
    /// during the run weighs on all of them alike. Each operation gets the warm-up and the time budget it would get
    /// alone. The operations are slow ones (a frame or more): each sample is one run.
    /// </summary>
    public IReadOnlyList<BenchResult> MeasureInterleaved(IReadOnlyList<Interleaved> operations)
    {
        foreach (var op in operations)
        {
            var warm = Stopwatch.StartNew();
            int warmRuns = 0;
            while (warm.Elapsed < WarmUp || warmRuns < 3) { op.Operation(); warmRuns++; }
        }
        var samples = operations.Select(_ => new List<double>(MaxSamples)).ToArray();
        var allocated = new long[operations.Count];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        var budget = Budget * operations.Count;
        while (samples[0].Count < MaxSamples && (samples[0].Count < MinSamples || total.Elapsed < budget))
        {
            for (int i = 0; i < operations.Count; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                operations[i].Operation();
                sw.Stop();
                allocated[i] += GC.GetAllocatedBytesForCurrentThread() - before;
                samples[i].Add(sw.Elapsed.TotalMicroseconds);
            }
        }
        return operations.Select((op, i) => Report(op.Name, op.N, samples[i], allocated[i] / samples[i].Count, samples[i].Count, op.Extra)).ToList();
    }

    /// <summary>Times an operation that needs fresh untimed preparation before every run (a first frame, a load).</summary>
    public BenchResult MeasureWithSetup(string name, long n, Action setup, Action operation, IReadOnlyDictionary<string, object>? extra = null)
    {
        var warm = Stopwatch.StartNew();
        int warmRuns = 0;
        while (warm.Elapsed < WarmUp || warmRuns < 2) { setup(); operation(); warmRuns++; }

        var samples = new List<double>(MaxSamples);
        long allocated = 0;
        var total = Stopwatch.StartNew();
        var sw = new Stopwatch();
        while (samples.Count < MaxSamples && (samples.Count < MinSamples || total.Elapsed < Budget))
        {
            setup();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            operation();
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(sw.Elapsed.TotalMicroseconds);
        }
        return Report(name, n, samples, allocated / samples.Count, samples.Count, extra);
    }

    /// <summary>
    /// Times each of <paramref name="n"/> different inputs once, as a fuzz run does: the median of one run, plus the
    /// slowest run (max_us) and how many took longer than <paramref name="slowMicroseconds"/> (slow). Warm the code
    /// up before calling.
    /// </summary>
    public BenchResult MeasureEach(string name, int n, Action<int> operation, double slowMicroseconds, Dictionary<string, object>? extra = null)
    {
        var samples = new List<double>(n);
        var sw = new Stopwatch();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            sw.Restart();
            operation(i);
            sw.Stop();
            samples.Add(sw.Elapsed.TotalMicroseconds);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        extra ??= new Dictionary<string, object>();
        extra["max_us"] = Math.Round(samples.Max(), 3);
        extra["slow"] = samples.Count(s => s > slowMicroseconds);
        return Report(name, n, samples, allocated / Math.Max(n, 1), n, extra);
    }

    /// <summary>The median of samples (sorts a copy).</summary>
    public static double Median(IEnumerable<double> samples)
    {
        var s = samples.Order().ToList();
        if (s.Count == 0) return double.NaN;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Reports samples a suite timed itself (one operation each), with extra fields that may nest.</summary>
    public BenchResult ReportSamples(string name, long n, List<double> samples, long allocPerOp, JsonObject extra) =>
        Report(name, n, samples, allocPerOp, samples.Count, null, extra);

    /// <summary>The machine's one-minute load average, or null where the system does not tell it.</summary>
    public static double? LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    BenchResult Report(string name, long n, List<double> samples, long allocPerOp, long ops, IReadOnlyDictionary<string, object>? extra, JsonObject? nested = null)
    {
        samples.Sort();
        double median = samples.Count % 2 == 1
            ? samples[samples.Count / 2]
            : (samples[samples.Count / 2 - 1] + samples[samples.Count / 2]) / 2;
        var line = new JsonObject
        {
            ["bench"] = name,
            ["n"] = n,
            ["median_us"] = Math.Round(median, 3),
            ["p95_us"] = Math.Round(samples[Math.Min(samples.Count - 1, (int)Math.Ceiling(samples.Count * 0.95) - 1)], 3),
            ["alloc_bytes"] = allocPerOp,
            // The fastest sample shows how much a busy machine lifted the median.
            ["min_us"] = Math.Round(samples[0], 3),
            ["samples"] = samples.Count,
        };
        if (extra is not null)
            foreach (var (k, v) in extra) line[k] = JsonValue.Create(v);
        if (nested is not null)
            foreach (var (k, v) in nested.ToList())
            {
                nested.Remove(k);
                line[k] = v;
            }
        // Figures from a shared machine are read beside its load when they were taken.
        if (!line.ContainsKey("load_average") && LoadAverage() is double load) line["load_average"] = load;
        output.WriteLine(line.ToJsonString());
        output.Flush();
        return new BenchResult(name, n, median, allocPerOp, samples.Count, ops);
    }
}
