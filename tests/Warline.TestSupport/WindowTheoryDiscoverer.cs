using Xunit.Abstractions;
using Xunit.Sdk;

namespace Warline.TestSupport;

/// <summary>Finds <see cref="WindowTheoryAttribute"/> tests; see the attribute for what happens without a display.</summary>
public sealed class WindowTheoryDiscoverer : TheoryDiscoverer
{
    public WindowTheoryDiscoverer(IMessageSink diagnosticMessageSink) : base(diagnosticMessageSink) { }

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
    {
        var missing = WindowTests.Missing(DiagnosticMessageSink, discoveryOptions, testMethod);
        return missing is null ? base.Discover(discoveryOptions, testMethod, theoryAttribute) : new[] { missing };
    }
}
