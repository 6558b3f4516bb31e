using Kestrano.Testing;

namespace Kestrano.Ranking.Tests;

public sealed class SqliteModerationTests : RankingModerationContract
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrano-moderation-" + Guid.NewGuid().ToString("N"));

    protected override Task PrepareDatabaseAsync() => Task.CompletedTask;

    protected override IRankingStore CreateStore() => SqliteRankingStore.ForDataFolder(_folder);

    protected override Task DropDatabaseAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }
}
