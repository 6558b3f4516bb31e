namespace Kestrano.Ranking.Tests;

/// <summary>Lets the shared skip attributes name the assembly their discoverers live in.</summary>
internal static class ThisAssembly
{
    public const string Name = "Kestrano.RankingServer.Tests";
}
