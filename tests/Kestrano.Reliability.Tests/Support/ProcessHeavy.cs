namespace Kestrano.Reliability.Tests;

/// <summary>
/// Tests that start many game processes share the machine's cores among themselves and not with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessHeavy
{
    public const string Name = "Process-heavy";
}
