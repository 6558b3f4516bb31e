using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking.Tests;

/// <summary>A file written by the previous server (records in a rowid table) opens with all it held.</summary>
public sealed class SqliteMigrationTests() : SqliteFolderTest("kestrano-migrate-")
{
    // "alice" with a Cyrillic а.
    private const string LookAlike = "\u0430lice";

    private readonly InstallationKey _alice = InstallationKey.Create();
    private readonly InstallationKey _bob = InstallationKey.Create();
    private readonly InstallationKey _carol = InstallationKey.Create();

    [Fact]
    public async Task A_file_of_the_second_version_keeps_its_records_order_counts_and_name_owners()
    {
        Directory.CreateDirectory(Folder);
        // The schema and the rows exactly as the previous server left them; seq is global across classes.
        await ExecuteAsync(
            $"""
            PRAGMA journal_mode = WAL;
            CREATE TABLE ranking_records (seq INTEGER PRIMARY KEY AUTOINCREMENT, id TEXT NOT NULL UNIQUE, class_name TEXT NOT NULL,
                name TEXT NOT NULL, score INTEGER NOT NULL CHECK (score >= 0), owner_hash TEXT NOT NULL, created_ms INTEGER NOT NULL,
                updated_ms INTEGER NOT NULL);
            CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq, id, name);
            CREATE INDEX ix_ranking_records_name ON ranking_records (class_name, name);
            CREATE TABLE name_owners (name TEXT NOT NULL PRIMARY KEY, owner_hash TEXT NOT NULL, created_ms INTEGER NOT NULL);
            CREATE TABLE ranking_class_stats (class_name TEXT NOT NULL PRIMARY KEY, version INTEGER NOT NULL,
                record_count INTEGER NOT NULL) WITHOUT ROWID;
            INSERT INTO name_owners VALUES ('Kiri', '{_alice.Hash}', 0), ('Bo', '{_bob.Hash}', 0), ('Held', '{_carol.Hash}', 0);
            INSERT INTO ranking_records (id, class_name, name, score, owner_hash, created_ms, updated_ms) VALUES
                ('{Id('f')}', 'HiScore_Hard', 'Kiri', 5, '{_alice.Hash}', 0, 0),
                ('{Id('1')}', 'HiScore_Easy', 'Bo', 2, '{_bob.Hash}', 0, 0),
                ('{Id('e')}', 'HiScore_Hard', 'Bo', 5, '{_bob.Hash}', 0, 0),
                ('{Id('2')}', 'HiScore_Hard', 'Kiri', 9, '{_alice.Hash}', 0, 0);
            INSERT INTO ranking_class_stats VALUES ('HiScore_Hard', 7, 3), ('HiScore_Easy', 2, 1);
            PRAGMA user_version = 2;
            """);

        using (var store = SqliteRankingStore.ForDataFolder(Folder))
        {
            Assert.Equal(3, await store.CountAsync(RankingClasses.Hard, null));
            Assert.Equal(1, await store.CountAsync(RankingClasses.Easy, null));
            Assert.Equal(2, await store.CountAsync(RankingClasses.Hard, "Kiri"));
            // Equal scores keep the order they were inserted in, whatever their ids.
            Assert.Equal([Id('2'), Id('f'), Id('e')], (await store.FindAsync(RankingClasses.Hard, null, true, null)).Select(r => r.Id));
            Assert.Equal([Id('f'), Id('e'), Id('2')], (await store.FindAsync(RankingClasses.Hard, null, false, null)).Select(r => r.Id));

            // A new record with a tied score comes after the old ones; the old records stay theirs.
            var added = await store.InsertAsync(RankingClasses.Hard, "Kiri", 5, _alice);
            Assert.Equal([Id('2'), Id('f'), Id('e'), added.Id], (await store.FindAsync(RankingClasses.Hard, null, true, null)).Select(r => r.Id));
            Assert.Equal(10, (await store.UpdateScoreAsync(RankingClasses.Hard, Id('e'), 10, _bob)).Score);
            await AssertRefused(RankingErrorKind.Forbidden, store.UpdateScoreAsync(RankingClasses.Hard, Id('f'), 10, _bob));
            await AssertRefused(RankingErrorKind.NameTaken, store.InsertAsync(RankingClasses.Normal, "Kiri", 1, _bob));
            // A claim that no record carries still holds its name.
            await AssertRefused(RankingErrorKind.NameTaken, store.InsertAsync(RankingClasses.Normal, "Held", 1, _alice));
            await store.InsertAsync(RankingClasses.Normal, "Held", 1, _carol);
            Assert.Equal(4, await store.CountAsync(RankingClasses.Hard, null));
        }

        Assert.Equal(SqliteSchema.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), await ScalarAsync("PRAGMA user_version"));
        Assert.Equal("1", await ScalarAsync("SELECT wr FROM pragma_table_list WHERE name = 'ranking_records'"));
        Assert.Equal("3", await ScalarAsync("SELECT COUNT(*) FROM name_owners"));
    }

    [Fact]
    public async Task Names_stored_before_skeletons_get_theirs_the_oldest_holder_keeping_the_look()
    {
        using (var fresh = SqliteRankingStore.ForDataFolder(Folder))
            await fresh.InitializeAsync();
        // A file of the third version whose two installations registered names of one look, as it could then.
        await ExecuteAsync(
            $"""
            DROP TABLE name_skeletons;
            DROP TABLE ranking_courses;
            DROP TABLE ranking_tickets;
            DROP INDEX ix_ranking_records_pending;
            ALTER TABLE ranking_records DROP COLUMN pending;
            DROP TABLE ranking_replays;
            DROP TABLE ranking_hidden_records;
            DROP TABLE banned_installations;
            DROP INDEX ix_ranking_records_board;
            DROP INDEX ix_ranking_records_order;
            ALTER TABLE ranking_records DROP COLUMN verified;
            CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq, id, name);
            INSERT INTO ranking_records (id, class_name, seq, name, score, owner_hash, created_ms, updated_ms) VALUES
                ('{Id('1')}', 'HiScore_Easy', 1, 'alice', 3, '{_alice.Hash}', 10, 10),
                ('{Id('2')}', 'HiScore_Easy', 2, '{LookAlike}', 4, '{_bob.Hash}', 20, 20);
            INSERT INTO name_owners VALUES ('Held', '{_carol.Hash}', 5);
            PRAGMA user_version = 3;
            """);

        using (var store = SqliteRankingStore.ForDataFolder(Folder))
        {
            // Each keeps the name it holds...
            await store.InsertAsync(RankingClasses.Hard, "alice", 1, _alice);
            await store.InsertAsync(RankingClasses.Hard, "аlice", 1, _bob);
            // ...but only the older holder gets other names of that look, and a claim's look is its holder's.
            await AssertRefused(RankingErrorKind.NameTaken, store.InsertAsync(RankingClasses.Hard, "ALICE", 1, _bob));
            await store.InsertAsync(RankingClasses.Hard, "ALICE", 1, _alice);
            await AssertRefused(RankingErrorKind.NameTaken, store.InsertAsync(RankingClasses.Hard, "HELD", 1, _alice));
        }
        Assert.Equal(SqliteSchema.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), await ScalarAsync("PRAGMA user_version"));
        Assert.Equal("2", await ScalarAsync("SELECT COUNT(*) FROM name_skeletons"));
    }

    [Fact]
    public async Task Courses_kept_before_they_were_bound_for_good_are_bound_to_their_oldest_record_under_every_seed_of_their_draws()
    {
        using (var fresh = SqliteRankingStore.ForDataFolder(Folder))
            await fresh.CountAsync(RankingClasses.Easy, null);
        var (replay, score) = Kestrano.Testing.ChallengePlayer.Play(level: 0, seed: 3);
        Assert.True(Kestrano.Game.Replays.ReplayFormat.TryRead(replay, out var read, out var error), error);
        // Two records of one course kept by the version before, each under a seed of its own (5 and -5).
        await ExecuteAsync(
            $"""
            DROP TABLE ranking_courses;
            DROP TABLE ranking_tickets;
            DROP INDEX ix_ranking_records_pending;
            ALTER TABLE ranking_records DROP COLUMN pending;
            DROP TABLE ranking_hidden_records;
            DROP TABLE banned_installations;
            CREATE UNIQUE INDEX ix_ranking_replays_course ON ranking_replays (class_name, seed) WHERE seed IS NOT NULL;
            INSERT INTO ranking_records (id, class_name, seq, name, score, owner_hash, created_ms, updated_ms, verified) VALUES
                ('{Id('1')}', 'HiScore_Easy', 1, 'alice', {score}, '{_alice.Hash}', 10, 10, 1),
                ('{Id('2')}', 'HiScore_Easy', 2, 'bob', {score}, '{_bob.Hash}', 20, 20, 1);
            INSERT INTO ranking_replays (id, replay, class_name, seed) VALUES
                ('{Id('1')}', x'00', 'HiScore_Easy', 5), ('{Id('2')}', x'00', 'HiScore_Easy', -5);
            PRAGMA user_version = 6;
            """);

        using var store = SqliteRankingStore.ForDataFolder(Folder);
        var copy = Kestrano.Game.Replays.ReplayFormat.Write(read! with { Seed = -5 });
        await AssertRefused(RankingErrorKind.Unverified, store.SubmitBestWithReplayAsync(RankingClasses.Easy, "bob", score + 1, copy, _bob));
        await AssertRefused(RankingErrorKind.Unverified, store.SubmitBestWithReplayAsync(RankingClasses.Easy, "carol", score, copy, _carol));
        Assert.True((await store.SubmitBestWithReplayAsync(RankingClasses.Easy, "alice", score + 1, copy, _alice)).Written);
        Assert.Equal(SqliteSchema.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), await ScalarAsync("PRAGMA user_version"));
    }

    [Fact]
    public async Task Skeletons_of_an_earlier_rule_are_drawn_again_so_a_look_alike_stays_refused()
    {
        using (var fresh = SqliteRankingStore.ForDataFolder(Folder))
            await fresh.InsertAsync(RankingClasses.Easy, "alice", 3, _alice);
        // The file as the earlier rule left it: case folded before mapping, so "alice" was kept as "alice".
        await ExecuteAsync(
            $"""
            DELETE FROM name_skeletons;
            INSERT INTO name_skeletons (skeleton, owner_hash, created_ms) VALUES ('alice', '{_alice.Hash}', 10);
            DROP TABLE name_skeleton_rule;
            """);

        using (var store = SqliteRankingStore.ForDataFolder(Folder))
        {
            await AssertRefused(RankingErrorKind.NameTaken, store.InsertAsync(RankingClasses.Hard, "aIice", 1, _bob));
            await store.InsertAsync(RankingClasses.Hard, "aIice", 1, _alice);
        }
        Assert.Equal(Kestrano.Names.ConfusableSkeleton.Rule.ToString(System.Globalization.CultureInfo.InvariantCulture), await ScalarAsync("SELECT rule FROM name_skeleton_rule"));
    }

    [Fact]
    public async Task A_record_hidden_pending_before_the_hidden_kept_the_flag_is_pending_again_and_no_other()
    {
        var (sealedIds, pendingId, plainId) = await HideOneOfEachAsync();
        // As the version before left them: the hidden records kept no pending flag.
        await ExecuteAsync("ALTER TABLE ranking_hidden_records DROP COLUMN pending; PRAGMA user_version = 8;");

        using var store = SqliteRankingStore.ForDataFolder(Folder);
        Assert.Equal([(sealedIds, false), (pendingId, true), (plainId, false)],
            await Task.WhenAll(new[] { sealedIds, pendingId, plainId }.Select(async id => (id, (await store.GetRecordAsync(id))!.Pending))));
        Assert.Equal(SqliteSchema.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), await ScalarAsync("PRAGMA user_version"));
    }

    /// <summary>A sealed, a pending and a plain record, each hidden; their ids.</summary>
    private async Task<(string Sealed, string Pending, string Plain)> HideOneOfEachAsync()
    {
        using var fresh = SqliteRankingStore.ForDataFolder(Folder);
        var (proven, provenScore) = Kestrano.Testing.ChallengePlayer.Play(level: 0, seed: 3);
        var (held, heldScore) = Kestrano.Testing.ChallengePlayer.Play(level: 0, seed: 4);
        var ids = (
            (await fresh.SubmitBestWithReplayAsync(RankingClasses.Easy, "alice", provenScore, proven, _alice)).Record.Id,
            (await fresh.SubmitPendingBestAsync(RankingClasses.Easy, "bob", heldScore, held, _bob)).Record.Id,
            (await fresh.InsertAsync(RankingClasses.Easy, "carol", 1, _carol)).Id);
        foreach (var id in new[] { ids.Item1, ids.Item2, ids.Item3 })
            Assert.True(await fresh.HideAsync(id));
        return ids;
    }

    private static string Id(char digit) => new(digit, RankingRecordId.Length);

    private static async Task AssertRefused(RankingErrorKind kind, Task write) =>
        Assert.Equal(kind, (await Assert.ThrowsAsync<RankingException>(() => write)).Kind);

    private async Task<string> ScalarAsync(string sql)
    {
        await using var connection = await OpenDatabaseAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture)!;
    }
}
