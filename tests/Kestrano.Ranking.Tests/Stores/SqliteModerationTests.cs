using Kestrano.Testing;

namespace Kestrano.Ranking.Tests;

public sealed class SqliteModerationTests : RankingModerationContract
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrano-moderation-" + Guid.NewGuid().ToString("N"));

    protected override Task PrepareDatabaseAsync() => Task.CompletedTask;

    protected override IRankingStore CreateStore() => SqliteRankingStore.ForDataFolder(_folder);

    [Fact]
    public async Task A_hidden_records_name_is_held_by_a_claim_not_only_by_its_look()
    {
        var record = await Store.InsertAsync(Easy, "Kiri", 30, Alice);
        await Moderation.HideAsync(record.Id);
        // As when the looks are drawn again by another rule: what holds the name must not be the look alone.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, SqliteRankingStore.DefaultFileName)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM name_skeletons";
            command.ExecuteNonQuery();
        }

        var taken = await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(Easy, "Kiri", 1, Bob));
        Assert.Equal(RankingErrorKind.NameTaken, taken.Kind);
    }

    protected override Task DropDatabaseAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }
}
