/*
 * Provokes failures in the batching writer and compares what callers were told with what the store
 * then holds. The first three tests start many inserts at once and gather the results through
 * Outcomes; triggers planted in the database make a chosen insert or a chosen class fail. The last
 * two replace the flush of the write-ahead log with a callback, one that throws on demand and one
 * that hangs. How the writes fall into batches depends on timing, so the assertions hold for any
 * split.
 */
using Kestrano.Testing;
using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking.Tests;

/// <summary>
/// The SQLite writer commits many writes in one transaction: a write is acknowledged only once the transaction
/// that holds it has committed, and a failure fails exactly the writes it undid, never one that is kept.
/// </summary>
public sealed class SqliteWriterTests() : SqliteFolderTest("kestrano-writer-")
{
    private readonly InstallationKey _alice = InstallationKey.Create();

    [Fact]
    public async Task A_write_that_breaks_its_batch_fails_alone_and_the_others_are_stored()
    {
        using var store = SqliteRankingStore.ForDataFolder(Folder);
        await store.InitializeAsync();
        // The store must be initialised first, as the trigger needs the table to exist.
        // RAISE(ABORT) makes SQLite refuse this one insert from inside the writer's transaction.
        await ExecuteAsync(
            """
            CREATE TRIGGER poison BEFORE INSERT ON ranking_records WHEN NEW.name = 'poison'
            BEGIN SELECT RAISE(ABORT, 'refused by the test'); END;
            """);

        // The bad name sits at index 30 of 60, so good writes come both before and after it and
        // can share its batch.
        var names = Enumerable.Range(0, 60).Select(i => i == 30 ? "poison" : $"p{i}").ToList();
        var outcomes = await Outcomes(names.Select(name => store.InsertAsync(RankingClasses.Easy, name, 1, _alice)));

        var failure = Assert.IsType<RankingException>(Assert.Single(outcomes, o => o.Failure is not null).Failure);
        Assert.Equal(RankingErrorKind.Unavailable, failure.Kind);
        Assert.Null(outcomes[30].Record);
        var stored = await store.FindAsync(RankingClasses.Easy, null, false, null);
        // Acknowledged and stored ids must be the same set: a lost write would be missing on the
        // right, a kept but failed one on the left.
        Assert.Equal(outcomes.Where(o => o.Record is not null).Select(o => o.Record!.Id).Order(), stored.Select(r => r.Id).Order());
        Assert.Equal(59, await store.CountAsync(RankingClasses.Easy, null));
    }

    [Fact]
    public async Task When_a_commit_fails_none_of_its_writes_is_acknowledged_and_every_acknowledged_one_is_stored()
    {
        using var store = SqliteRankingStore.ForDataFolder(Folder);
        await store.InitializeAsync();
        // The class row is written once per batch after its writes: a batch that writes to Extra cannot commit.
        await ExecuteAsync(
            """
            CREATE TRIGGER no_extra_insert BEFORE INSERT ON ranking_class_stats WHEN NEW.class_name = 'HiScore_Extra'
            BEGIN SELECT RAISE(ABORT, 'refused by the test'); END;
            """);

        // Even numbers go to Extra and odd ones to Easy, 40 each, so that a batch can hold both
        // classes.
        var writes = Enumerable.Range(0, 80)
            .Select(i => store.InsertAsync(i % 2 == 0 ? RankingClasses.Extra : RankingClasses.Easy, $"p{i}", i, _alice))
            .ToList();
        var outcomes = await Outcomes(writes);

        // Each Extra write must fail, because its batch cannot write the class row.
        Assert.All(outcomes.Where((_, i) => i % 2 == 0), o => Assert.Equal(RankingErrorKind.Unavailable, Assert.IsType<RankingException>(o.Failure).Kind));
        // An Easy write may fail too when it shared a batch with an Extra one, so how many fail is
        // left open and only the kind is fixed.
        Assert.All(outcomes.Where(o => o.Failure is not null), o => Assert.Equal(RankingErrorKind.Unavailable, ((RankingException)o.Failure!).Kind));
        var acknowledged = outcomes.Where(o => o.Record is not null).Select(o => o.Record!).ToList();
        Assert.Equal(acknowledged.OrderBy(r => r.Id), (await store.FindAsync(RankingClasses.Easy, null, false, null)).OrderBy(r => r.Id));
        Assert.Empty(await store.FindAsync(RankingClasses.Extra, null, false, null));
        // The count is checked apart from the rows, so a total that still included undone writes
        // would show.
        Assert.Equal(acknowledged.Count, await store.CountAsync(RankingClasses.Easy, null));
        // The same store goes on once the cause is gone.
        await ExecuteAsync("DROP TRIGGER no_extra_insert");
        await store.InsertAsync(RankingClasses.Extra, "after", 1, _alice);
        // Exactly 1: the 40 refused Extra writes left nothing behind in the count.
        Assert.Equal(1, await store.CountAsync(RankingClasses.Extra, null));
    }

    [Fact]
    public async Task Names_are_claimed_inside_the_batch_so_two_installations_racing_for_a_name_cannot_both_win()
    {
        using var store = SqliteRankingStore.ForDataFolder(Folder);
        var keys = Enumerable.Range(0, 8).Select(_ => InstallationKey.Create()).ToList();

        // Key i % 8 writes to class i % 4, so key 3 sends writes 3, 11, 19 and so on up to 59,
        // each to class 3. The keys compete across classes as well as within one.
        var outcomes = await Outcomes(Enumerable.Range(0, 64).Select(i => store.InsertAsync(RankingClasses.All[i % 4], "Kiri", i, keys[i % 8])));

        var winners = outcomes.Select((o, i) => (o, key: keys[i % 8])).Where(x => x.o.Record is not null).Select(x => x.key).Distinct().ToList();
        // One winning key over all four classes shows that a claim on a name is not limited to the
        // class it was made in.
        Assert.Single(winners);
        Assert.All(outcomes.Where(o => o.Failure is not null), o => Assert.Equal(RankingErrorKind.NameTaken, ((RankingException)o.Failure!).Kind));
        // The winner sent 64 / 8 = 8 writes and all are kept: its own earlier claim does not
        // refuse it.
        Assert.Equal(8, outcomes.Count(o => o.Record is not null));
    }

    /// <summary>
    /// Waits for each write and returns its record or its failure in the order given, so
    /// outcomes[i] belongs to write i. An exception other than RankingException is not caught and
    /// fails the test.
    /// </summary>
    private static async Task<List<(RankingRecord? Record, Exception? Failure)>> Outcomes(IEnumerable<Task<RankingRecord>> writes)
    {
        var outcomes = new List<(RankingRecord?, Exception?)>();
        // ToList runs the lazy sequence to its end first, so all writes are started before one is
        // awaited; otherwise they would go one at a time and not share batches.
        foreach (var write in writes.ToList())
        {
            try
            {
                outcomes.Add((await write, null));
            }
            catch (RankingException e)
            {
                outcomes.Add((null, e));
            }
        }
        return outcomes;
    }

    // The flush is the only thing between a commit and the disk: when it fails, a write that was acknowledged
    // anyway (before its log was flushed) would be reported stored and could be lost in a power cut.
    [Fact]
    public async Task No_write_is_acknowledged_before_the_log_that_holds_it_is_flushed()
    {
        // Set by the test and read in the flush callback, which can run on another thread, hence
        // the Volatile calls.
        var failing = false;
        var flushes = 0;
        // The callback throws before it touches the disk when failing is set, and counts a flush
        // only after DiskFlush.Flush has returned.
        using var store = new SqliteRankingStore(DatabasePath, null, SqliteWalLimits.Default, log =>
        {
            if (Volatile.Read(ref failing)) throw new IOException("The disk went away.");
            DiskFlush.Flush(log);
            Interlocked.Increment(ref flushes);
        });
        await store.InitializeAsync();
        for (var i = 1; i <= 3; i++)
        {
            await store.InsertAsync(RankingClasses.Easy, $"kept{i}", i, _alice);
            // Each insert is awaited before the next starts, so the i-th needs a flush of its own.
            // More than i is allowed, since other flushes are counted too.
            Assert.True(Volatile.Read(ref flushes) >= i, "a write was acknowledged before a flush that covers it");
        }

        Volatile.Write(ref failing, true);
        var lost = await Assert.ThrowsAsync<RankingException>(() => store.InsertAsync(RankingClasses.Easy, "unflushed", 4, _alice));
        Assert.Equal(RankingErrorKind.Unavailable, lost.Kind);

        Volatile.Write(ref failing, false);
        await store.InsertAsync(RankingClasses.Easy, "after", 5, _alice);
        // Only the later write is checked. Whether the unflushed row can be read is left open;
        // what matters is that it was not acknowledged and that the store recovers.
        Assert.Contains(await store.FindAsync(RankingClasses.Easy, "after", false, null), r => r.Score == 5);
    }

    // A disk that stops answering must not keep the store from closing for ever; what it holds back is never
    // reported stored.
    [Fact]
    public async Task Closing_waits_for_a_hanging_flush_until_its_deadline_on_the_clock_and_never_reports_its_write_stored()
    {
        Directory.CreateDirectory(Folder);
        // SqliteWalSync is used here without a store, so the empty log is made by hand.
        File.WriteAllBytes(DatabasePath + "-wal", []);
        using var release = new ManualResetEventSlim();
        // Continuations must not run inline: the callback completes this and then blocks, and
        // would otherwise take the rest of the test along on its own thread.
        var flushing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = new WatchedClock();
        var sync = new SqliteWalSync(DatabasePath, _ =>
        {
            flushing.TrySetResult();
            release.Wait();
        }, clock);
        try
        {
            var write = StoreWrite.Insert(RankingClasses.Easy, "held", 1, _alice, RankingLimits.Default);
            sync.Acknowledge([write]);
            // From here the flush is known to be hanging, so closing really meets one in progress.
            await flushing.Task.WaitAsync(Eventually.Patience);

            // Dispose blocks its caller, so it runs on another thread while the test moves the
            // clock.
            var closing = Task.Run(sync.Dispose);
            // The clock may only be advanced once the 30-second wait is registered on it;
            // advancing earlier would pass the time before the deadline was set.
            await Eventually.True(() => clock.Waits.Contains(TimeSpan.FromSeconds(30)), "closing did not wait for the flush on the clock");
            Assert.False(closing.IsCompleted);
            clock.Advance(TimeSpan.FromSeconds(30));
            await closing.WaitAsync(Eventually.Patience);
            // The write is left undecided, neither stored nor failed.
            Assert.False(write.Outcome.IsCompleted);
        }
        finally
        {
            // Frees the blocked callback even when an assertion fails, and before the event is
            // disposed.
            release.Set();
        }
    }
}
