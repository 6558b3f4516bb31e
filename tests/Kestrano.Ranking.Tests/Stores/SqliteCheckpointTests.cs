using Kestrano.Testing;
using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking.Tests;

/// <summary>
/// The log of the SQLite store is copied into the database file beside the writer, and cannot grow without
/// bound whether or not that copying keeps up.
/// </summary>
public sealed class SqliteCheckpointTests() : SqliteFolderTest("kestrano-checkpoint-")
{
    private const int PageSize = 4096;
    private const int FrameHeader = 24;
    private const int LogHeader = 32;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly InstallationKey _alice = InstallationKey.Create();

    [Fact]
    public async Task Without_the_checkpoint_thread_the_writer_itself_keeps_the_log_within_its_bound()
    {
        // The checkpoint thread never runs; every commit of 400 writes one at a time adds pages to the log.
        var limits = new SqliteWalLimits(CheckpointPages: int.MaxValue, MaxLogPages: int.MaxValue, WriterCheckpointPages: 64);
        using var store = new SqliteRankingStore(DatabasePath, null, limits);
        long largest = 0;
        for (var i = 0; i < 400; i++)
        {
            await store.InsertAsync(RankingClasses.Easy, $"p{i}", i, _alice);
            largest = Math.Max(largest, new FileInfo(DatabasePath + "-wal").Length);
        }

        // One commit may take the log past the bound before its checkpoint runs; a single insert writes a few pages.
        Assert.InRange(largest, 1, LogBytes(64 + 16));
        Assert.Equal(0, store.BackgroundCheckpoints);
        Assert.Equal(400, await store.CountAsync(RankingClasses.Easy, null));
    }

    [Fact]
    public async Task The_checkpoint_thread_copies_committed_writes_into_the_database_file()
    {
        var limits = new SqliteWalLimits(CheckpointPages: 8, MaxLogPages: int.MaxValue, WriterCheckpointPages: int.MaxValue);
        using var store = new SqliteRankingStore(DatabasePath, null, limits);
        var written = 0;
        var deadline = DateTime.UtcNow + Patience;
        while (store.BackgroundCheckpoints == 0 && DateTime.UtcNow < deadline)
            await store.InsertAsync(RankingClasses.Easy, $"p{written++}", 1, _alice);
        Assert.NotEqual(0, store.BackgroundCheckpoints);

        // The database file alone, without its log, already holds records: only a checkpoint puts them there.
        var copy = Path.Combine(Folder, "copy.db");
        File.Copy(DatabasePath, copy);
        await using var connection = new SqliteConnection($"Data Source={copy};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM ranking_records";
        Assert.InRange((long)(await command.ExecuteScalarAsync())!, 1, written);
    }

    [Fact]
    public async Task Under_steady_writes_the_log_starts_over_and_every_acknowledged_write_stays_readable()
    {
        var limits = new SqliteWalLimits(CheckpointPages: 8, MaxLogPages: 40, WriterCheckpointPages: int.MaxValue);
        using var store = new SqliteRankingStore(DatabasePath, null, limits);
        var written = new List<RankingRecord>();
        var deadline = DateTime.UtcNow + Patience;
        while ((store.LogRestarts < 3 || written.Count < 300) && DateTime.UtcNow < deadline)
        {
            // Eight writers at a time, so that the writer is never idle between batches.
            written.AddRange(await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
                store.InsertAsync(RankingClasses.Normal, $"p{written.Count + i}", written.Count + i, _alice))));
        }

        Assert.True(store.LogRestarts >= 3, $"the log started over {store.LogRestarts} times");
        Assert.Equal(written.OrderBy(r => r.Id), (await store.FindAsync(RankingClasses.Normal, null, false, null)).OrderBy(r => r.Id));
        Assert.Equal(written.Count, await store.CountAsync(RankingClasses.Normal, null));
    }

    [Fact]
    public async Task A_log_restart_waits_for_an_idle_writer_one_second_of_the_clock_and_then_copies_without_it()
    {
        // Any log wants a restart, and a single write asks for a checkpoint; no write follows it.
        var limits = new SqliteWalLimits(CheckpointPages: 1, MaxLogPages: 1, WriterCheckpointPages: int.MaxValue);
        var clock = new WatchedClock();
        using var store = new SqliteRankingStore(DatabasePath, null, limits, time: clock);
        await store.InsertAsync(RankingClasses.Easy, "p", 1, _alice);

        await Eventually.True(() => clock.Waits.Contains(TimeSpan.FromSeconds(1)), "the restart did not wait for the writer on the clock");
        Assert.Equal(0, store.LogRestarts);
        clock.Advance(TimeSpan.FromSeconds(1));
        await Eventually.True(() => store.LogRestarts == 1, "the restart still waited for the writer past its deadline");
        Assert.Equal(1, await store.CountAsync(RankingClasses.Easy, null));
    }

    private static long LogBytes(int pages) => LogHeader + (long)pages * (PageSize + FrameHeader);
}
