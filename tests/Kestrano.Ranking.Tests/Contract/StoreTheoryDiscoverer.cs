/*
 * Does for theories what StoreFactDiscoverer does for facts, but by overriding TheoryDiscoverer.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestrano.Ranking.Tests;

public sealed class StoreTheoryDiscoverer(IMessageSink diagnosticMessageSink) : TheoryDiscoverer(diagnosticMessageSink)
{
    /// <summary>
    /// A skipped theory becomes one case for the whole method, and its data rows are not read.
    /// </summary>
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        StoreSkip.ReasonFor(testMethod) is { } reason
            ? [new SkippedTestCase(DiagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : base.Discover(discoveryOptions, testMethod, theoryAttribute);
}
