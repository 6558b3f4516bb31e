/*
 * Covers what the SQLite store keeps beside its records: a version for each class, which tells a
 * reader whether anything changed, and record counts. The tests check that these follow committed
 * writes, including writes made through a second store on the same file, and that they are built
 * when a version 1 file is migrated. One test closes the store with writes still pending and
 * expects each of them in the file.
 */
using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking.Tests;

/// <summary>The class versions and counts that the SQLite store keeps beside the records, and its writer queue.</summary>
public sealed class SqliteRankingStoreChangeTests() : SqliteFolderTest("kestrano-sqlite-")
{
    private readonly InstallationKey _alice = InstallationKey.Create();
    private readonly InstallationKey _bob = InstallationKey.Create();

    [Fact]
    public async Task A_class_version_moves_on_with_every_write_to_that_class_and_only_then()
    {
        using var store = SqliteRankingStore.ForDataFolder(Folder);
        // Versions are compared only for being equal or different, so the tests do not depend on
        // their values or step size.
        var start = await store.GetClassVersionAsync(RankingClasses.Easy);

        var record = await store.InsertAsync(RankingClasses.Easy, "Kiri", 1, _alice);
        var afterInsert = await store.GetClassVersionAsync(RankingClasses.Easy);
        // Three things follow that must not move the version of Easy: a write to another class, an
        // insert refused because Alice holds the name, and an update refused because Alice owns
        // the record.
        await store.InsertAsync(RankingClasses.Hard, "Kiri", 1, _alice);
        await Assert.ThrowsAsync<RankingException>(() => store.InsertAsync(RankingClasses.Easy, "Kiri", 2, _bob));
        await Assert.ThrowsAsync<RankingException>(() => store.UpdateScoreAsync(RankingClasses.Easy, record.Id, 2, _bob));
        var afterOthers = await store.GetClassVersionAsync(RankingClasses.Easy);
        await store.UpdateScoreAsync(RankingClasses.Easy, record.Id, 5, _alice);
        var afterUpdate = await store.GetClassVersionAsync(RankingClasses.Easy);

        Assert.NotEqual(start, afterInsert);
        Assert.Equal(afterInsert, afterOthers);
        Assert.NotEqual(afterInsert, afterUpdate);
    }

    [Fact]
    public async Task Writes_through_another_store_on_the_same_file_move_the_version_and_the_count()
    {
        using var server = SqliteRankingStore.ForDataFolder(Folder);
        using var other = SqliteRankingStore.ForDataFolder(Folder);
        await server.InsertAsync(RankingClasses.Normal, "a", 1, _alice);
        var before = await server.GetClassVersionAsync(RankingClasses.Normal);

        // Even numbers go through one store and odd ones through the other, so both write to the
        // file at once. The names p0 to p29 are all different, so the two owners never collide
        // over a name. With the first record that makes 31.
        await Task.WhenAll(Enumerable.Range(0, 30).Select(i => (i % 2 == 0 ? server : other)
            .InsertAsync(RankingClasses.Normal, $"p{i}", i, i % 3 == 0 ? _alice : _bob)));

        Assert.NotEqual(before, await server.GetClassVersionAsync(RankingClasses.Normal));
        Assert.Equal(31, await server.CountAsync(RankingClasses.Normal, null));
        Assert.Equal(31, await other.CountAsync(RankingClasses.Normal, null));
        Assert.Equal(31, (await server.FindAsync(RankingClasses.Normal, null, true, null)).Count);
    }

    [Fact]
    public async Task Writes_submitted_before_the_store_is_closed_are_all_committed()
    {
        List<Task<RankingRecord>> pending;
        using (var store = SqliteRankingStore.ForDataFolder(Folder))
        {
            await store.InitializeAsync();
            // ToList starts all 100 inserts while the store is open. Left lazy, they would start
            // only when WhenAll walks the sequence, after the store is closed.
            pending = Enumerable.Range(0, 100).Select(i => store.InsertAsync(RankingClasses.Extra, $"p{i}", i, _alice)).ToList();
        }

        // Awaited only after the store is disposed: a write that closing had dropped or cancelled
        // would throw here.
        var written = await Task.WhenAll(pending);
        using var reopened = SqliteRankingStore.ForDataFolder(Folder);
        // Scores rise from 0 to 99 in the order of submission, so reading lowest first gives the
        // records in the order of the tasks.
        Assert.Equal(written, await reopened.FindAsync(RankingClasses.Extra, null, false, null));
        Assert.Equal(100, await reopened.CountAsync(RankingClasses.Extra, null));
    }

    [Fact]
    public async Task A_file_of_the_first_version_is_migrated_with_its_counts_and_a_covering_board_index()
    {
        Directory.CreateDirectory(Folder);
        // Version 1 has no ranking_class_stats table, and its board index lacks id and name; the
        // migration has to supply both.
        await ExecuteAsync(
            """
            PRAGMA journal_mode = WAL;
            CREATE TABLE ranking_records (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, class_name TEXT NOT NULL,
                name TEXT NOT NULL, score INTEGER NOT NULL CHECK (score >= 0), owner_hash TEXT NOT NULL, created_ms INTEGER NOT NULL,
                updated_ms INTEGER NOT NULL);
            CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq);
            CREATE INDEX ix_ranking_records_name ON ranking_records (class_name, name);
            CREATE TABLE name_owners (name TEXT NOT NULL PRIMARY KEY, owner_hash TEXT NOT NULL, created_ms INTEGER NOT NULL);
            PRAGMA user_version = 1;
            """);
        await ExecuteAsync(
            $"""
            INSERT INTO name_owners VALUES ('Kiri', '{_alice.Hash}', 0);
            INSERT INTO ranking_records (id, class_name, name, score, owner_hash, created_ms, updated_ms) VALUES
                ('{new string('a', 32)}', 'HiScore_Hard', 'Kiri', 7, '{_alice.Hash}', 0, 0),
                ('{new string('b', 32)}', 'HiScore_Hard', 'Kiri', 9, '{_alice.Hash}', 0, 0),
                ('{new string('c', 32)}', 'HiScore_Easy', 'Kiri', 3, '{_alice.Hash}', 0, 0);
            """);

        using var store = SqliteRankingStore.ForDataFolder(Folder);
        // The old file stores no counts, so these must come from its rows: two in Hard, one in
        // Easy and none in Extra.
        Assert.Equal(2, await store.CountAsync(RankingClasses.Hard, null));
        Assert.Equal(0, await store.CountAsync(RankingClasses.Extra, null));
        await store.InsertAsync(RankingClasses.Hard, "Kiri", 8, _alice);

        // The new 8 lands between the migrated 9 and 7, so old and new records share one order.
        Assert.Equal([9, 8, 7], (await store.FindAsync(RankingClasses.Hard, null, true, null)).Select(r => r.Score));
        Assert.Equal(3, await store.CountAsync(RankingClasses.Hard, null));
        Assert.Equal(1, await store.CountAsync(RankingClasses.Easy, null));
        // SQLite reports a covering index only when the index holds every column the query uses.
        // The version 1 index would still need the table for id and name.
        var plan = await QueryPlanAsync("SELECT id, name, score FROM ranking_records WHERE class_name = 'HiScore_Hard' ORDER BY score DESC, seq ASC");
        Assert.Contains("COVERING INDEX ix_ranking_records_board", plan);
    }

    private async Task<string> QueryPlanAsync(string sql)
    {
        await using var connection = await OpenDatabaseAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN " + sql;
        await using var reader = await command.ExecuteReaderAsync();
        var plan = new List<string>();
        // Column 3 of EXPLAIN QUERY PLAN is the readable detail; the columns before it are numbers
        // that link the steps.
        while (await reader.ReadAsync())
            plan.Add(reader.GetString(3));
        return string.Join(' ', plan);
    }
}
