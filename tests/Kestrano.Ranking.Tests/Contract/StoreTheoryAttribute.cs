using Xunit.Sdk;

namespace Kestrano.Ranking.Tests;

/// <summary>The theory form of <see cref="StoreFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Kestrano.Ranking.Tests.StoreTheoryDiscoverer", ThisAssembly.Name)]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute;
