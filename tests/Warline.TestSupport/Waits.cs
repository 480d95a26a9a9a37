using System.Runtime.CompilerServices;
using Warline.Platform.Hosting;
using Xunit.Sdk;

namespace Warline.TestSupport;

/// <summary>Waits on the real frame loop that, when they run out, say what they waited for and for how long.</summary>
public static class Waits
{
    /// <summary>Ticks until the condition holds; fails naming the condition (as written at the call) and the frames waited.</summary>
    public static void Until(HeadlessHost host, Func<bool> condition, int maxFrames, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (host.TickUntil(condition, maxFrames)) return;
        throw new XunitException($"Waited {maxFrames} frames ({maxFrames * host.FrameTime:0.##} s) for {what}, in vain.");
    }

    /// <summary>
    /// Waits, off any frame loop, until the condition holds (what other threads do); fails naming the condition and
    /// how long it waited. The limit only ends a wait that would never end, it is no measure of speed.
    /// </summary>
    public static void Until(Func<bool> condition, TimeSpan limit, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (SpinWait.SpinUntil(condition, limit)) return;
        throw new XunitException($"Waited {limit.TotalSeconds:0.##} s for {what}, in vain.");
    }
}
