namespace Warline.Game.Tests.Replay;

/// <summary>A check of some minutes, run when WARLINE_LONG_CHECKS=1 asks for it; otherwise reported Skipped.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class LongCheckFactAttribute : FactAttribute
{
    public LongCheckFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("WARLINE_LONG_CHECKS") != "1") Skip = "A long check: set WARLINE_LONG_CHECKS=1 to run it.";
    }
}
