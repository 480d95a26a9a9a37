/*
 * Swaps a window test for one failing case when a display is required but absent, and otherwise
 * leaves discovery to the ordinary fact discoverer.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Warline.TestSupport;

/// <summary>Finds <see cref="WindowFactAttribute"/> tests; see the attribute for what happens without a display.</summary>
public sealed class WindowFactDiscoverer : FactDiscoverer
{
    public WindowFactDiscoverer(IMessageSink diagnosticMessageSink) : base(diagnosticMessageSink) { }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var missing = WindowTests.Missing(DiagnosticMessageSink, discoveryOptions, testMethod);
        // Skipped tests take the base path too, carrying the Skip reason set in the attribute's
        // constructor.
        return missing is null ? base.Discover(discoveryOptions, testMethod, factAttribute) : new[] { missing };
    }
}
