using Xunit.Sdk;

namespace Kestrano.Ranking.Tests;

/// <summary>
/// A fact that is skipped, with a one-line reason, when its concrete test class needs a database that is not
/// there. Written once on a shared base class, it runs or skips per store.
/// </summary>
[XunitTestCaseDiscoverer("Kestrano.Ranking.Tests.StoreFactDiscoverer", ThisAssembly.Name)]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;
