using Xunit.Abstractions;
using Xunit.Sdk;

namespace Warline.TestSupport;

/// <summary>
/// Finds <see cref="WindowTheoryAttribute"/> tests; see the attribute for what happens without a display. Each data
/// row is skipped on its own, so the count of skipped cases is the count that would have run.
/// </summary>
public sealed class WindowTheoryDiscoverer : TheoryDiscoverer
{
    public WindowTheoryDiscoverer(IMessageSink diagnosticMessageSink) : base(diagnosticMessageSink) { }

    static bool Skipping => !Display.Available && !Display.Required;

    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute)
    {
        var missing = WindowTests.Missing(DiagnosticMessageSink, discoveryOptions, testMethod);
        return missing is null ? base.Discover(discoveryOptions, testMethod, theoryAttribute) : new[] { missing };
    }

    protected override IEnumerable<IXunitTestCase> CreateTestCasesForDataRow(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute, object[] dataRow)
    {
        if (!Skipping) return base.CreateTestCasesForDataRow(discoveryOptions, testMethod, theoryAttribute, dataRow);
        return new[]
        {
            new XunitSkippedDataRowTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(),
                testMethod, WindowTests.SkipReason, dataRow),
        };
    }

    // Data that cannot be listed ahead of the run: the whole theory is skipped as one.
    protected override IEnumerable<IXunitTestCase> CreateTestCasesForTheory(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        Skipping
            ? CreateTestCasesForSkip(discoveryOptions, testMethod, theoryAttribute, WindowTests.SkipReason)
            : base.CreateTestCasesForTheory(discoveryOptions, testMethod, theoryAttribute);
}
