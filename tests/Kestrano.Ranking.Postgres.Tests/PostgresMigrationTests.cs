/*
 * Tests that PostgresRankingStore brings an older database up to date when it opens one. Each test
 * lets a current store build the schema and disposes it, then uses raw SQL to remove what later
 * versions added. A second store on the same connection string must then repair the data before it
 * answers. Every test gets its own schema and two installation keys, which act as rival owners of
 * a name.
 */
using Kestrano.Testing;
using Npgsql;

namespace Kestrano.Ranking.Postgres.Tests;

/// <summary>A database of the version before skeletons were kept opens with every name's look held by its oldest holder.</summary>
public sealed class PostgresMigrationTests : IAsyncLifetime
{
    // "alice" with a Cyrillic а.
    private const string LookAlike = "\u0430lice";

    private readonly InstallationKey _alice = InstallationKey.Create();
    private readonly InstallationKey _bob = InstallationKey.Create();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private string _connectionString = null!;

    public async ValueTask InitializeAsync() => _connectionString = await PostgresTestServer.CreateSchemaAsync();

    public async ValueTask DisposeAsync() => await PostgresTestServer.DropSchemaAsync(_connectionString);

    [Fact]
    public async Task Names_claimed_before_skeletons_get_theirs_the_oldest_holder_keeping_the_look()
    {
        await using (var fresh = new PostgresRankingStore(_connectionString))
            await fresh.InitializeAsync();
        // Takes the schema back to version 2 and plants two claims on one look: "alice" at 10 for
        // _alice and the Cyrillic spelling at 20 for _bob, which makes _alice the older holder.
        await ExecuteAsync(
            $"""
            DROP TABLE name_skeletons;
            DROP TABLE ranking_courses;
            DROP TABLE ranking_tickets;
            DROP TABLE ranking_hidden_records;
            DROP TABLE banned_installations;
            ALTER TABLE name_owners DROP COLUMN skeleton_exempt;
            ALTER TABLE ranking_records DROP COLUMN verified, DROP COLUMN replay, DROP COLUMN replay_seed, DROP COLUMN pending;
            INSERT INTO name_owners VALUES ('alice', '{_alice.Hash}', 10), ('{LookAlike}', '{_bob.Hash}', 20);
            INSERT INTO ranking_records (id, class_name, name, score, owner_hash, created_ms, updated_ms) VALUES
                ('{new string('1', 32)}', 'HiScore_Easy', 'alice', 3, '{_alice.Hash}', 10, 10),
                ('{new string('2', 32)}', 'HiScore_Easy', '{LookAlike}', 4, '{_bob.Hash}', 20, 20);
            UPDATE ranking_schema SET version = 2;
            """);

        // InitializeAsync is not called on this store, so its first insert has to bring the
        // upgrade about.
        await using var store = new PostgresRankingStore(_connectionString);
        await store.InsertAsync(RankingClasses.Hard, "alice", 1, _alice);
        // _bob keeps the exact spelling he had claimed, even though its look now belongs to
        // _alice.
        await store.InsertAsync(RankingClasses.Hard, "\u0430lice", 1, _bob);
        // A spelling nobody has claimed yet is judged by its look, so "ALICE" is refused to _bob
        // and granted to _alice.
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => store.InsertAsync(RankingClasses.Hard, "ALICE", 1, _bob))).Kind);
        await store.InsertAsync(RankingClasses.Hard, "ALICE", 1, _alice);
        // Two inserts by _alice and one by _bob went through; the refused one must leave no row.
        Assert.Equal(3, await store.CountAsync(RankingClasses.Hard, null));
    }

    [Fact]
    public async Task A_record_hidden_pending_before_the_hidden_kept_the_flag_is_pending_again_and_no_other()
    {
        var (proven, provenScore) = ChallengePlayer.Play(level: 0, seed: 3);
        var (held, heldScore) = ChallengePlayer.Play(level: 0, seed: 4);
        string[] ids;
        await using (var fresh = new PostgresRankingStore(_connectionString))
        {
            // The order counts, since the flags expected at the end follow it: a best with its
            // replay, a best submitted as pending, and a plain insert without a replay.
            ids =
            [
                (await fresh.SubmitBestWithReplayAsync(RankingClasses.Easy, "alice", provenScore, proven, _alice)).Record.Id,
                (await fresh.SubmitPendingBestAsync(RankingClasses.Easy, "bob", heldScore, held, _bob)).Record.Id,
                (await fresh.InsertAsync(RankingClasses.Easy, "carol", 1, _alice)).Id,
            ];
            foreach (var id in ids)
                Assert.True(await fresh.HideAsync(id));
        }
        // As the version before left them: the hidden records kept no pending flag.
        await ExecuteAsync("ALTER TABLE ranking_hidden_records DROP COLUMN pending; UPDATE ranking_schema SET version = 8;");

        // The flag went with its column, so this store has to work it out from what else was kept.
        await using var store = new PostgresRankingStore(_connectionString);
        var pending = new List<bool>();
        foreach (var id in ids)
            pending.Add((await store.GetRecordAsync(id))!.Pending);
        // The plain insert has no replay either to prove it, yet must not turn pending: only the
        // second record was submitted that way.
        Assert.Equal([false, true, false], pending);
    }

    [Fact]
    public async Task Skeletons_of_an_earlier_rule_are_drawn_again_so_a_look_alike_stays_refused()
    {
        await using (var fresh = new PostgresRankingStore(_connectionString))
            await fresh.InsertAsync(RankingClasses.Easy, "alice", 3, _alice);
        // As the earlier rule left it: case folded before mapping, so "alice" was kept as "alice".
        await ExecuteAsync(
            $"""
            DELETE FROM name_skeletons;
            INSERT INTO name_skeletons (skeleton, owner_hash, created_ms) VALUES ('alice', '{_alice.Hash}', 10);
            DROP TABLE name_skeleton_rule;
            """);

        // Without name_skeleton_rule nothing tells which rule drew the stored skeletons, so they
        // must be drawn again before a name is judged.
        await using var store = new PostgresRankingStore(_connectionString);
        // The current rule gives i and l the same sign, so a leftover "alice" would match no new
        // skeleton and _bob would get the name.
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => store.InsertAsync(RankingClasses.Hard, "aIice", 1, _bob))).Kind);
        // The redrawn skeleton must still belong to _alice, who may use the look-alike herself.
        await store.InsertAsync(RankingClasses.Hard, "aIice", 1, _alice);
    }

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
