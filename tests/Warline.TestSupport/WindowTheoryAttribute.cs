using Xunit;
using Xunit.Sdk;

namespace Warline.TestSupport;

/// <summary>A theory that opens a window: Skipped without a display, failed when WARLINE_REQUIRE_DISPLAY=1 demands one.</summary>
[XunitTestCaseDiscoverer("Warline.TestSupport.WindowTheoryDiscoverer", "Warline.TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    // The discoverer skips each data row itself; a Skip set here would fold them into one.
}
