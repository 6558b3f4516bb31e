using System.Reflection;
using Xunit.Abstractions;

namespace Kestrano.Ranking.Tests;

/// <summary>Decides at discovery whether a store test can run, from the attributes of its concrete class.</summary>
internal static class StoreSkip
{
    public static string? ReasonFor(ITestMethod testMethod)
    {
        var type = (testMethod.TestClass.Class as IReflectionTypeInfo)?.Type;
        if (type?.GetCustomAttribute<RequiresPostgresAttribute>(inherit: true) is not null)
            return PostgresTestServer.SkipReason;
        return null;
    }
}
