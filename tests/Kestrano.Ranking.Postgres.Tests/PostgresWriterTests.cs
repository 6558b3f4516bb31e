using Kestrano.Testing;
using Npgsql;

namespace Kestrano.Ranking.Postgres.Tests;

/// <summary>
/// PostgreSQL commits the writes of an instance many at a time and keeps class versions from notifications:
/// a write is acknowledged only once committed, a refused statement fails only its own write, and versions
/// follow every committed change, this instance's at once and another's when its notification arrives.
/// </summary>
public sealed class PostgresWriterTests : IAsyncLifetime
{
    private readonly InstallationKey _alice = InstallationKey.Create();
    private readonly InstallationKey _bob = InstallationKey.Create();
    private readonly List<PostgresRankingStore> _stores = [];
    private string? _connectionString;

    public async ValueTask InitializeAsync() => _connectionString = await PostgresTestServer.CreateSchemaAsync();

    public async ValueTask DisposeAsync()
    {
        foreach (var store in _stores)
            await store.DisposeAsync();
        if (_connectionString is not null)
            await PostgresTestServer.DropSchemaAsync(_connectionString);
    }

    [Fact]
    public async Task A_statement_the_server_refuses_fails_its_own_write_and_the_rest_of_the_batch_is_stored()
    {
        var store = Open();
        var mine = await store.InsertAsync(RankingClasses.Normal, "mine", 1, _alice);
        var theirs = await store.InsertAsync(RankingClasses.Normal, "theirs", 1, _bob);
        await ExecuteAsync(
            """
            CREATE FUNCTION refuse_poison() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN IF NEW.name = 'poison' THEN RAISE EXCEPTION 'refused by the test'; END IF; RETURN NEW; END $$;
            CREATE TRIGGER poison BEFORE INSERT ON ranking_records FOR EACH ROW EXECUTE FUNCTION refuse_poison();
            """);

        // Inserts, refusals and updates all at once, so that they share batches with the poisoned insert.
        var writes = new List<Task<RankingRecord>>();
        for (var i = 0; i < 60; i++)
        {
            writes.Add(i switch
            {
                30 => store.InsertAsync(RankingClasses.Easy, "poison", 1, _alice),
                _ when i % 5 == 1 => store.UpdateScoreAsync(RankingClasses.Normal, mine.Id, i, _alice),
                _ when i % 5 == 2 => store.UpdateScoreAsync(RankingClasses.Normal, theirs.Id, i, _alice),
                _ when i % 5 == 3 => store.InsertAsync(RankingClasses.Easy, "theirs", i, _alice),
                _ => store.InsertAsync(RankingClasses.Easy, $"p{i}", i, _alice),
            });
        }
        var kinds = new List<RankingErrorKind?>();
        foreach (var write in writes)
        {
            try
            {
                await write;
                kinds.Add(null);
            }
            catch (RankingException e)
            {
                kinds.Add(e.Kind);
            }
        }

        Assert.Equal(RankingErrorKind.Unavailable, kinds[30]);
        Assert.Equal(1, kinds.Count(k => k == RankingErrorKind.Unavailable));
        Assert.All(Enumerable.Range(0, 60).Where(i => i % 5 == 2), i => Assert.Equal(RankingErrorKind.Forbidden, kinds[i]));
        Assert.All(Enumerable.Range(0, 60).Where(i => i % 5 == 3), i => Assert.Equal(RankingErrorKind.NameTaken, kinds[i]));
        var inserted = Enumerable.Range(0, 60).Count(i => i != 30 && i % 5 is 0 or 4);
        Assert.Equal(inserted, await store.CountAsync(RankingClasses.Easy, null));
        Assert.DoesNotContain(await store.FindAsync(RankingClasses.Easy, null, true, null), r => r.Name == "poison");
        Assert.Equal(1, await store.CountAsync(RankingClasses.Normal, "theirs"));
    }

    [Fact]
    public async Task A_version_moves_on_before_the_write_is_acknowledged_here_and_soon_after_on_another_instance()
    {
        var here = Open();
        var there = Open();
        await WaitUntil(() => here.ChangeFeedIsLive && there.ChangeFeedIsLive);
        var beforeHere = await here.GetClassVersionAsync(RankingClasses.Hard);
        var beforeThere = await there.GetClassVersionAsync(RankingClasses.Hard);
        var otherClass = await here.GetClassVersionAsync(RankingClasses.Easy);

        var record = await here.InsertAsync(RankingClasses.Hard, "Kiri", 4, _alice);

        // No waiting here: the writing instance knows as soon as its write is acknowledged.
        Assert.NotEqual(beforeHere, await here.GetClassVersionAsync(RankingClasses.Hard));
        await WaitUntil(async () => await there.GetClassVersionAsync(RankingClasses.Hard) != beforeThere);
        Assert.Equal([record], await there.FindAsync(RankingClasses.Hard, null, true, null));
        Assert.Equal(otherClass, await here.GetClassVersionAsync(RankingClasses.Easy));

        // A raise and a best score are told to the other instance as well (the writer notifies after its commit).
        foreach (var write in new Func<Task>[]
                 {
                     () => here.UpdateScoreAsync(RankingClasses.Hard, record.Id, 6, _alice),
                     () => here.SubmitBestAsync(RankingClasses.Hard, "Sora", 3, _alice),
                 })
        {
            var before = await there.GetClassVersionAsync(RankingClasses.Hard);
            await write();
            await WaitUntil(async () => await there.GetClassVersionAsync(RankingClasses.Hard) != before);
        }

        // A write that bypasses every server is seen too: the triggers are in the database.
        var afterInsert = await there.GetClassVersionAsync(RankingClasses.Hard);
        await ExecuteAsync($"UPDATE ranking_records SET score = 9 WHERE id = '{record.Id}'");
        await WaitUntil(async () => await there.GetClassVersionAsync(RankingClasses.Hard) != afterInsert);
    }

    [Fact]
    public async Task Installations_racing_for_a_name_in_one_batch_or_on_two_instances_leave_it_with_one()
    {
        var stores = new[] { Open(), Open() };
        var keys = Enumerable.Range(0, 8).Select(_ => InstallationKey.Create()).ToList();

        var writes = Enumerable.Range(0, 64).Select(i => stores[i % 2].InsertAsync(RankingClasses.All[i % 4], "Kiri", i, keys[i % 8])).ToList();
        var winners = new HashSet<InstallationKey>();
        var stored = 0;
        for (var i = 0; i < writes.Count; i++)
        {
            try
            {
                await writes[i];
                winners.Add(keys[i % 8]);
                stored++;
            }
            catch (RankingException e)
            {
                Assert.Equal(RankingErrorKind.NameTaken, e.Kind);
            }
        }

        Assert.Single(winners);
        Assert.Equal(8, stored);
        Assert.Equal(8, (await Task.WhenAll(RankingClasses.All.Select(c => stores[0].CountAsync(c, "Kiri")))).Sum());
    }

    // A lost listening connection is opened again after a pause on the store's clock: here a clock that only moves
    // when the test says, so the feed stays down until then however long the machine takes.
    [Fact]
    public async Task A_lost_change_feed_listens_again_once_its_clock_has_passed_the_pause()
    {
        var application = "kestrano-feed-" + Guid.NewGuid().ToString("N");
        var connection = new NpgsqlConnectionStringBuilder(_connectionString) { ApplicationName = application }.ToString();
        var clock = new WatchedClock();
        var store = new PostgresRankingStore(connection, null, clock);
        _stores.Add(store);
        await store.InitializeAsync();
        await WaitUntil(() => store.ChangeFeedIsLive);

        await ExecuteAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = '{application}' AND query LIKE 'LISTEN%'");
        await WaitUntil(() => !store.ChangeFeedIsLive);
        await WaitUntil(() => clock.Waits.Contains(TimeSpan.FromSeconds(1)));
        Assert.False(store.ChangeFeedIsLive);

        clock.Advance(TimeSpan.FromSeconds(1));
        await WaitUntil(() => store.ChangeFeedIsLive);
    }

    [Fact]
    public async Task Alike_names_of_many_installations_in_one_batch_leave_the_look_to_one()
    {
        var store = Open();
        await store.InitializeAsync();
        // Every writer loop is held on a claim of its own behind a table lock, so the alike names that follow
        // wait in the queue and are then taken together, as one batch.
        var holder = new NpgsqlConnection(_connectionString);
        await holder.OpenAsync();
        var hold = await holder.BeginTransactionAsync();
        await using (var lockTable = new NpgsqlCommand("LOCK TABLE name_owners IN EXCLUSIVE MODE", holder, hold))
            await lockTable.ExecuteNonQueryAsync();
        var held = new List<Task<RankingRecord>>();
        for (var i = 0; i < 4; i++)
        {
            held.Add(store.InsertAsync(RankingClasses.Easy, $"held{i}", 1, InstallationKey.Create()));
            await WaitUntil(async () => await WaitingOnLocksAsync() > i);
        }
        string[] names = ["kiri", "KIRI", "k\u0456ri", "\uFF4Biri", "Kiri", "kIri", "\U0001D424iri", "KIRl"];
        var alike = names.Select(name => Outcome(store.InsertAsync(RankingClasses.Easy, name, 1, InstallationKey.Create()))).ToList();
        await hold.CommitAsync();
        await holder.DisposeAsync();
        await Task.WhenAll(held);

        var outcomes = await Task.WhenAll(alike);

        // One of the eight holds the look of "kiri"; "KIRl" ends in a small L, which looks like the I of "KIRI".
        Assert.Single(outcomes, o => o == "stored");
        Assert.Equal(7, outcomes.Count(o => o == nameof(RankingErrorKind.NameTaken)));
        Assert.Equal(5, await store.CountAsync(RankingClasses.Easy, null));
    }

    private static async Task<string> Outcome(Task<RankingRecord> write)
    {
        try
        {
            await write;
            return "stored";
        }
        catch (RankingException e)
        {
            return e.Kind.ToString();
        }
    }

    private async Task<long> WaitingOnLocksAsync()
    {
        await using var connection = new NpgsqlConnection(_connectionString);
        await connection.OpenAsync();
        await using var count = new NpgsqlCommand(
            "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'", connection);
        return (long)(await count.ExecuteScalarAsync())!;
    }

    private PostgresRankingStore Open()
    {
        var store = new PostgresRankingStore(_connectionString ?? throw new InvalidOperationException("No schema was made for this test."));
        _stores.Add(store);
        return store;
    }

    private static Task WaitUntil(Func<bool> condition) => Eventually.True(condition, "the condition did not come true in time");

    private static Task WaitUntil(Func<Task<bool>> condition) => Eventually.True(condition, "the condition did not come true in time");

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(_connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
