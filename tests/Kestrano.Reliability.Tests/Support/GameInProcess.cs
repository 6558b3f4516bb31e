namespace Kestrano.Reliability.Tests;

/// <summary>
/// Tests that play the game in this process in real time (real servers, real waits) take turns: each game has a
/// state of its own, but their waits were set for a machine they do not share with one another.
/// </summary>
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
