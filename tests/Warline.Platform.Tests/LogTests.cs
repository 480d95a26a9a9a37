/*
 * Checks how the log holds back repeated lines and limits the size of its file. The log's clock,
 * size cap and target are static, so each test changes them for itself and Dispose puts them back.
 * Tests replace the clock to move through the repeat window without waiting, then read the written
 * files from disk.
 */
using Warline.Platform.Core;
using Warline.Platform.Diagnostics;

namespace Warline.Platform.Tests;

public sealed class LogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "warline-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The test framework builds a new instance for each test, so these two fields capture the
    /// settings before the test body changes them.
    /// </summary>
    readonly Func<long> wallClock = Log.NowMs;
    readonly long cap = Log.MaxFileBytes;

    string LogFile => Path.Combine(dir, "warline.log");

    /// <summary>
    /// The log is pointed away from the directory before that is deleted. A test that never created
    /// the directory ends in the catch, as DirectoryNotFoundException is an IOException.
    /// </summary>
    public void Dispose()
    {
        Log.NowMs = wallClock;
        Log.MaxFileBytes = cap;
        Log.Configure(null, console: false);
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Ten_seconds_of_a_fault_every_frame_leave_a_small_log_that_still_counts_them()
    {
        using var world = new TestWorld();
        // The repeat windows follow the engine's clock, so sixty frames are a second here whatever the machine.
        Log.NowMs = () => (long)(world.Engine.Clock.RealtimeDouble * 1000);
        var log = Path.Combine(world.DataDir, "warline.log");
        long before = new FileInfo(log).Length;
        new GameObject("Faulty").AddComponent<FaultEveryFrame>();
        world.Host.FrameTime = 1f / 60f;

        world.Tick(600);
        // Shutdown must come before the file is read, because it writes out the count of repeats
        // still held back.
        world.Engine.Shutdown();

        var text = File.ReadAllText(log);
        Assert.True(new FileInfo(log).Length - before < 100 * 1024, $"the log grew by {new FileInfo(log).Length - before:n0} bytes");
        // The closing line break matters: it matches only the plain first line, not those that
        // carry a repeat count.
        Assert.Equal(1, CountOf(text, "FaultEveryFrame.Update on 'Faulty': InvalidOperationException: the position is not a number\n"));
        // One count line every five seconds, and the last held-back ones at the end: 600 in all.
        var counts = text.Split('\n').Where(l => l.Contains("FaultEveryFrame.Update") && l.Contains("repeated")).ToList();
        Assert.InRange(counts.Count, 2, 3);
        // Takes the number between "repeated " (nine characters) and the next space, without its
        // thousands commas. The 1 stands for the first line, which has no count.
        int total = 1 + counts.Sum(l => int.Parse(l[(l.IndexOf("repeated ", StringComparison.Ordinal) + 9)..].Split(' ')[0].Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(600, total);
    }

    [Fact]
    public void Different_lines_all_go_out_and_info_lines_are_never_held_back()
    {
        long now = 0;
        Log.NowMs = () => now;
        Log.Configure(LogFile, console: false);
        // The clock stands still here, so the first "a" is written and two are held back. The one
        // after the window reports 3: those two and itself.
        for (int i = 0; i < 3; i++) { Log.Warn("a"); Log.Warn("b"); Log.Info("same"); }
        now += Log.RepeatWindowMs;
        Log.Warn("a");

        var lines = File.ReadAllLines(LogFile).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Assert.Equal(new[] { "[warn] a", "[warn] b", "[info] same", "[info] same", "[info] same", "[warn] a (repeated 3 more times in 5 s)" }, lines);
    }

    [Fact]
    public void The_file_is_capped_and_one_older_file_is_kept()
    {
        Log.MaxFileBytes = 20_000;
        Log.Configure(LogFile, console: false);
        for (int i = 0; i < 2_000; i++) Log.Info($"line {i} " + new string('x', 40));

        // A file is moved aside only once it has reached the cap, so it may exceed it by the last
        // line written; the 200 bytes leave room for that.
        Assert.InRange(new FileInfo(LogFile).Length, 1, 20_000 + 200);
        Assert.InRange(new FileInfo(Log.OlderFile(LogFile)).Length, 20_000, 20_000 + 200);
        Assert.Equal(new[] { "warline.1.log", "warline.log" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray());
        Assert.EndsWith($"line 1999 {new string('x', 40)}", File.ReadAllLines(LogFile).Last());
    }

    [Fact]
    public void A_log_grown_past_the_cap_by_earlier_runs_is_moved_aside_at_start()
    {
        Log.MaxFileBytes = 20_000;
        Directory.CreateDirectory(dir);
        File.WriteAllText(LogFile, new string('o', 30_000));

        Log.Configure(LogFile, console: false);
        Log.Info("new run");

        Assert.Equal(30_000, new FileInfo(Log.OlderFile(LogFile)).Length);
        Assert.EndsWith("[info] new run", Assert.Single(File.ReadAllLines(LogFile)));
    }

    /// <summary>
    /// Counts exact, case-sensitive matches, moving on one character after each hit, so overlapping
    /// matches count as well.
    /// </summary>
    static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
