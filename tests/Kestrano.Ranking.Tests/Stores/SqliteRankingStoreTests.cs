/*
 * Checks the SQLite store from outside: each test drives SqliteRankingStore on a folder of its own
 * and then looks at the file through QueryAsync, which opens a separate plain connection. The
 * store should be initialised or used before QueryAsync reads its tables, since the schema is made
 * by the store and not by the tests. Two tests prepare a file the store must refuse, and check
 * that the refusal comes as a RankingException of kind Unavailable.
 */
using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking.Tests;

/// <summary>What only the SQLite file itself can show: its durability settings and what it keeps of the key.</summary>
public sealed class SqliteRankingStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrano-sqlite-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task The_file_keeps_the_hash_of_the_owner_key_and_never_the_key()
    {
        var key = InstallationKey.Create();
        using (var store = SqliteRankingStore.ForDataFolder(_folder))
        {
            var record = await store.InsertAsync(RankingClasses.Hard, "Kiri", 3, key);
            await store.UpdateScoreAsync(RankingClasses.Hard, record.Id, 4, key);
        }

        // The record itself holds its name's owner; older files also have claims in name_owners.
        var owners = await QueryAsync("SELECT owner_hash FROM ranking_records UNION ALL SELECT owner_hash FROM name_owners");
        // UNION ALL keeps duplicates, so one expected hash means one row in both tables together:
        // the update added no second record and the insert left no claim in name_owners.
        Assert.Equal([key.Hash], owners);
        // A pooled connection can hold the file open after its store is disposed, which could stop
        // ReadAllBytes from opening it.
        SqliteConnection.ClearAllPools();
        // Latin-1 turns each byte into one character, so a token written as plain text would show
        // at any offset, in the database or in any file beside it.
        var everything = string.Concat(Directory.GetFiles(_folder).Select(f => Convert.ToBase64String(File.ReadAllBytes(f)) + System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain(key.ToBearerToken(), everything);
    }

    [Fact]
    public async Task The_store_is_a_WAL_file_with_its_schema_and_board_index_made_at_start()
    {
        using var store = SqliteRankingStore.ForDataFolder(_folder);
        await store.InitializeAsync();

        Assert.Equal(Path.Combine(_folder, SqliteRankingStore.DefaultFileName), store.DatabasePath);
        // WAL mode is recorded in the database file, so this separate connection sees what the
        // store set.
        Assert.Equal(["wal"], await QueryAsync("PRAGMA journal_mode"));
        Assert.Equal([SqliteSchema.Version.ToString(System.Globalization.CultureInfo.InvariantCulture)], await QueryAsync("PRAGMA user_version"));
        Assert.Contains("ix_ranking_records_board", await QueryAsync("SELECT name FROM sqlite_master WHERE type = 'index'"));
        // Column 3 of EXPLAIN QUERY PLAN is the readable detail of each step; the columns before
        // it are numbers.
        var plan = string.Join(' ', await QueryAsync(
            "EXPLAIN QUERY PLAN SELECT id, name, score, verified FROM ranking_records WHERE class_name = 'HiScore_Easy' ORDER BY score DESC, seq ASC", column: 3));
        // The board is one walk down the index, which holds all it reads (the verified mark too).
        Assert.Contains("COVERING INDEX ix_ranking_records_board", plan);
        // SQLite reports a temporary B-tree when it has to sort; without one, the index already
        // yields score descending and then seq ascending.
        Assert.DoesNotContain("TEMP B-TREE", plan);
    }

    [Fact]
    public async Task A_file_that_is_not_a_database_makes_every_operation_unavailable()
    {
        Directory.CreateDirectory(_folder);
        // The file has the name the store will open, but its 4096 bytes of 'x' lack the SQLite
        // header.
        await File.WriteAllTextAsync(Path.Combine(_folder, SqliteRankingStore.DefaultFileName), new string('x', 4096));
        using var store = SqliteRankingStore.ForDataFolder(_folder);

        // Opening the store does not throw; the operations do. The insert on the same store shows
        // that it still refuses after the first failure.
        var refused = await Assert.ThrowsAsync<RankingException>(() => store.CountAsync(RankingClasses.Easy, null));
        var refusedInsert = await Assert.ThrowsAsync<RankingException>(() => store.InsertAsync(RankingClasses.Easy, "Kiri", 1, InstallationKey.Create()));

        Assert.Equal(RankingErrorKind.Unavailable, refused.Kind);
        Assert.Equal(RankingErrorKind.Unavailable, refusedInsert.Kind);
    }

    [Fact]
    public async Task A_database_of_a_newer_version_is_left_alone()
    {
        using (var store = SqliteRankingStore.ForDataFolder(_folder))
            await store.InitializeAsync();
        // The first store is disposed by now, so the version changes between two openings. The
        // statement gives no rows that matter here.
        await QueryAsync("PRAGMA user_version = 99");

        using var reopened = SqliteRankingStore.ForDataFolder(_folder);
        var refused = await Assert.ThrowsAsync<RankingException>(() => reopened.CountAsync(RankingClasses.Easy, null));

        Assert.Equal(RankingErrorKind.Unavailable, refused.Kind);
        // Still 99: the refused opening did not write its own version over the newer one.
        Assert.Equal(["99"], await QueryAsync("PRAGMA user_version"));
    }

    /// <summary>
    /// Runs one statement on the store's file and returns the chosen column of each row as
    /// culture-independent text, so integers such as user_version compare as strings.
    /// </summary>
    private async Task<List<string>> QueryAsync(string sql, int column = 0)
    {
        // Without pooling, disposing the connection closes the file, so the test folder can be
        // deleted afterwards.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, SqliteRankingStore.DefaultFileName)};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var values = new List<string>();
        while (await reader.ReadAsync())
            values.Add(Convert.ToString(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture)!);
        return values;
    }
}
