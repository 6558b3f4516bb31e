using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>The store contract through the HTTP client and the in-process server: the API loses nothing.</summary>
public sealed class HttpRankingStoreContractTests : RankingStoreContract
{
    private readonly TempFolder _folder = new();
    private readonly Dictionary<int, RankingServerFactory> _servers = [];

    protected override Task PrepareDatabaseAsync() => Task.CompletedTask;

    protected override bool KeepsReplaysAsGiven => false;

    protected override IRankingStore CreateStore(RankingLimits limits)
    {
        // The cap is a server setting, so each cap gets a server of its own over the same database.
        if (!_servers.TryGetValue(limits.ScoreCap, out var server))
        {
            server = new RankingServerFactory(_folder.Path, new Dictionary<string, string?>
            {
                ["Ranking:ScoreCap"] = limits.ScoreCap.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            _servers[limits.ScoreCap] = server;
        }
        return new HttpRankingStore(server.Server.BaseAddress, server.Server.CreateHandler());
    }

    protected override async Task DropDatabaseAsync()
    {
        foreach (var server in _servers.Values)
            await server.DisposeAsync();
        _folder.Dispose();
    }
}
