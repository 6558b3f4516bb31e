using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

public sealed class CrashDurabilityTests : IDisposable
{
    // The test is about what survives a kill, not about speed: a loaded machine may take longer than a player's
    // deadline to answer a fresh server's first writes.
    private static readonly TimeSpan Patient = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_acknowledged_write_is_there_after_the_server_is_killed()
    {
        var database = Path.Combine(_folder.Path, "ranking.db");
        var key = InstallationKey.Create();
        var written = new List<RankingRecord>();

        using (var server = await ServerProcess.StartAsync("--sqlite-path", database))
        using (var store = new HttpRankingStore(server.Address, timeout: Patient))
        {
            for (var i = 0; i < 20; i++)
                written.Add(await store.InsertAsync(RankingClasses.Normal, $"p{i}", i, key));
            written[3] = await store.UpdateScoreAsync(RankingClasses.Normal, written[3].Id, 500, key);
            server.Crash();
        }

        using var restarted = await ServerProcess.StartAsync("--sqlite-path", database);
        using var reader = new HttpRankingStore(restarted.Address, timeout: Patient);
        var found = await reader.FindAsync(RankingClasses.Normal, null, false, null);

        Assert.Equal(written, found);
    }
}
