using Xunit.Abstractions;
using Xunit.Sdk;

namespace Warline.TestSupport;

/// <summary>The verdicts the window test attributes give when there is no display.</summary>
static class WindowTests
{
    public static string SkipReason => $"no display: {Display.Problem} (set {Display.RequireVariable}=1 to fail instead)";

    /// <summary>A test case that fails with the reason, in place of the test, when a display is required but missing.</summary>
    public static IXunitTestCase? Missing(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method)
    {
        if (Display.Available || !Display.Required) return null;
        return new ExecutionErrorTestCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method,
            $"{Display.RequireVariable}=1 but no window can be opened: {Display.Problem}");
    }
}
