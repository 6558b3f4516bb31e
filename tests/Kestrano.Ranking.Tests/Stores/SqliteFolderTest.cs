using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking.Tests;

/// <summary>A data folder of its own for each test of the SQLite store, removed with everything in it afterwards.</summary>
public abstract class SqliteFolderTest : IDisposable
{
    protected SqliteFolderTest(string prefix) =>
        Folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    protected string Folder { get; }

    protected string DatabasePath => Path.Combine(Folder, SqliteRankingStore.DefaultFileName);

    /// <summary>A connection of the test's own to the store's file, beside whatever the store holds open.</summary>
    protected async Task<SqliteConnection> OpenDatabaseAsync()
    {
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        await connection.OpenAsync();
        return connection;
    }

    protected async Task ExecuteAsync(string sql)
    {
        await using var connection = await OpenDatabaseAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
