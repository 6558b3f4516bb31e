namespace Kestrano.Desktop.Tests.Scripting;

/// <summary>Tests that run the game in this process share its static state, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameProcessCollection
{
    public const string Name = "game process";
}
