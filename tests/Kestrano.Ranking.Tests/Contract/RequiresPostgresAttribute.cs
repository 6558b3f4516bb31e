namespace Kestrano.Ranking.Tests;

/// <summary>
/// Marks a test class whose <see cref="StoreFactAttribute"/> and <see cref="StoreTheoryAttribute"/> tests need the
/// PostgreSQL server named by KESTRANO_TEST_POSTGRES; without one they are reported as skipped.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RequiresPostgresAttribute : Attribute;
