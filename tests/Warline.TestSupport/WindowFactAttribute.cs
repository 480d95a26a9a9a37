using Xunit;
using Xunit.Sdk;

namespace Warline.TestSupport;

/// <summary>
/// A test that opens a window. Without a display it reports Skipped, never Passed; with
/// WARLINE_REQUIRE_DISPLAY=1 a missing display fails it instead.
/// </summary>
[XunitTestCaseDiscoverer("Warline.TestSupport.WindowFactDiscoverer", "Warline.TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available && !Display.Required) Skip = WindowTests.SkipReason;
    }
}
