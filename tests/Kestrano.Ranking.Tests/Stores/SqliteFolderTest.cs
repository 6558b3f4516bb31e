using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking.Tests;

/// <summary>A data folder of its own for each test of the SQLite store, removed with everything in it afterwards.</summary>
public abstract class SqliteFolderTest : IDisposable
{
    protected SqliteFolderTest(string prefix) =>
        Folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    protected string Folder { get; }

    protected string DatabasePath => Path.Combine(Folder, SqliteRankingStore.DefaultFileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
