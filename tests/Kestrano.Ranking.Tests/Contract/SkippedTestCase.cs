/*
 * Carries a skip reason from discovery to the run: the discoverer passes it to the constructor,
 * and GetSkipReason hands it to xUnit in place of the attribute's own.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kestrano.Ranking.Tests;

/// <summary>A test case that reports itself skipped with a reason found at discovery, and keeps it when serialised.</summary>
public sealed class SkippedTestCase : XunitTestCase
{
    private string _reason = string.Empty;

    /// <summary>
    /// Leaves the reason empty until Deserialize fills it in.
    /// </summary>
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public SkippedTestCase()
    {
    }

    public SkippedTestCase(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, string reason)
        : base(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod)
    {
        _reason = reason;
    }

    protected override string GetSkipReason(IAttributeInfo factAttribute) => _reason;

    public override void Serialize(IXunitSerializationInfo data)
    {
        // Deserialize reads the reason under this same key, so the two must change together.
        data.AddValue("StoreSkipReason", _reason);
        base.Serialize(data);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        _reason = data.GetValue<string>("StoreSkipReason");
        base.Deserialize(data);
    }
}
