using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Warline.Render.Scene;

/// <summary>
/// Optional timing of the frame's passes for the benchmarks. Each
/// mark records three figures: NAME-issue, the wall time until the pass's commands were handed over; NAME-cpu, the
/// drawing thread's own processor time in that span (a software rasteriser shades vertices and sorts triangles
/// there); and NAME, the wall time until the device finished it, the rasteriser's threads included. Off, it costs
/// nothing.
/// </summary>
internal sealed class PassTimer
{
    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    /// <summary>The drawing thread's processor time; NaN where the C library's thread clock is not at hand.</summary>
    static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        ClockGetTime(3, out var t);   // CLOCK_THREAD_CPUTIME_ID
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    readonly List<(string name, double ms)> passes = new();
    long last;
    double lastCpu;

    public bool Enabled { get; set; }

    public IReadOnlyList<(string name, double ms)> Passes => passes;

    public void Start()
    {
        passes.Clear();
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        GlQueue.Finish();
        last = Stopwatch.GetTimestamp();
        lastCpu = ThreadCpuMs();
    }

    /// <summary>Ends the pass that ran since the last mark.</summary>
    public void Mark(string name)
    {
        if (!Enabled) return;
        Rlgl.DrawRenderBatchActive();
        long issued = Stopwatch.GetTimestamp();
        passes.Add((name + "-issue", Stopwatch.GetElapsedTime(last, issued).TotalMilliseconds));
        double cpu = ThreadCpuMs();
        passes.Add((name + "-cpu", cpu - lastCpu));
        GlQueue.Finish();
        lastCpu = ThreadCpuMs();
        long now = Stopwatch.GetTimestamp();
        passes.Add((name, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds));
        last = now;
    }
}
