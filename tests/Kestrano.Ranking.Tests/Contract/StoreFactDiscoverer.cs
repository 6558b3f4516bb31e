/*
 * Asks StoreSkip for a reason when xUnit discovers a fact: with one it yields a single skipped
 * case, without one it leaves discovery to the ordinary FactDiscoverer.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestrano.Ranking.Tests;

public sealed class StoreFactDiscoverer(IMessageSink diagnosticMessageSink) : IXunitTestCaseDiscoverer
{
    private readonly FactDiscoverer _inner = new(diagnosticMessageSink);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        StoreSkip.ReasonFor(testMethod) is { } reason
            ? [new SkippedTestCase(diagnosticMessageSink, discoveryOptions, testMethod, reason)]
            : _inner.Discover(discoveryOptions, testMethod, factAttribute);
}
