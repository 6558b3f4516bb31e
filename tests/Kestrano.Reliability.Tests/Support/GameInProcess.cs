namespace Kestrano.Reliability.Tests;

/// <summary>Tests that run the game in this process share its statics, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class GameInProcess
{
    public const string Name = "Game in process";
}

/// <summary>
/// Tests that measure this process's managed memory run alone, after everything else, so that no other test's
/// garbage is counted.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
