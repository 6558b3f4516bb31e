namespace Kestrano.RankingServer.Tests;

/// <summary>
/// Tests that build the server straight from its builder run on their own: the in-process test host watches
/// every host being built in the process while it starts one, and must not catch these.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DirectHostCollection
{
    public const string Name = "Direct host";
}
