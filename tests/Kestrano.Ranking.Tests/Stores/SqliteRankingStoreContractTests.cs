/*
 * Runs the inherited RankingStoreContract tests against a SQLite store whose temporary folder is
 * named by a fresh GUID, so one test instance does not see another's data.
 */
using Kestrano.Testing;

namespace Kestrano.Ranking.Tests;

public sealed class SqliteRankingStoreContractTests : RankingStoreContract
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrano-ranking-" + Guid.NewGuid().ToString("N"));

    protected override Task PrepareDatabaseAsync() => Task.CompletedTask;

    protected override IRankingStore CreateStore(RankingLimits limits) => SqliteRankingStore.ForDataFolder(_folder, limits);

    protected override Task DropDatabaseAsync()
    {
        // Directory.Delete throws on a missing folder, and a test need not have made one.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }
}
