namespace Kestrano.Desktop.Tests.Scripting;

/// <summary>
/// Tests that drive the desktop game in this process in real time run one at a time: each game has a state of its
/// own, but their waits were set for a machine they do not share.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    public const string Name = "game process";
}
