/*
 * Builds the server from its own builder inside the test process, listening on loopback, and times
 * batches of HTTP calls against it. The test framework runs InitializeAsync before a test and
 * DisposeAsync after it, so every test has a fresh server and database. Each test first fills the
 * Hard board through SeedAsync, which opens the server's SQLite file directly, then hands calls to
 * MeasureAsync. That method returns how many calls completed, and the tests assert on that count
 * because the time budget may end a batch early.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrano.Ranking;
using Kestrano.Testing;
using Microsoft.AspNetCore.Builder;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// A short, bounded load on the real server over loopback: figures are printed (run with a detailed console
/// logger to see them), and only the answers are asserted, never the timings.
/// </summary>
[Collection(DirectHostCollection.Name)]
public sealed class LoadTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// Shared by seeding and measuring, so both run with the same concurrency; the flood test uses
    /// half of it, four writers, beside the eight finders.
    /// </summary>
    private const int Workers = 8;
    /// <summary>
    /// Applies to each measured batch, not to a whole test. It is checked before a call starts, so
    /// a call already under way may run past it.
    /// </summary>
    private static readonly TimeSpan TimeBudget = TimeSpan.FromSeconds(10);

    private readonly TempFolder _folder = new();
    private WebApplication _app = null!;

    public async ValueTask InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so the address is known only after the start.
        // The rate limit is raised so that thousands of calls are not refused, and the find limit
        // so that one find may return the whole board of 10,000.
        _app = RankingServerApp.Build([
            "--urls", "http://127.0.0.1:0",
            "--sqlite-path", Path.Combine(_folder.Path, "load.db"),
            "--rate-limit-tokens", "1000000",
            "--rate-limit-refill", "1000000",
            "--max-find-limit", "10000",
        ]);
        await _app.StartAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // The server goes first, because it works on the database file inside the folder.
        await _app.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task Count_find_of_a_full_board_and_save_under_load()
    {
        var seedWatch = Stopwatch.StartNew();
        // Scores are the index modulo 1000, so 10,000 records give each score from 0 to 999 ten
        // times; the finds below rely on 999 being on top.
        await SeedAsync(Path.Combine(_folder.Path, "load.db"), 10_000);
        output.WriteLine($"seeded 10,000 records in {seedWatch.Elapsed.TotalSeconds:F1} s");
        using var store = new HttpRankingStore(new Uri(_app.Urls.Single()));

        var counts = await MeasureAsync("count", 4_000, async _ =>
            Assert.Equal(10_000, await store.CountAsync(RankingClasses.Hard, null)));
        var finds = await MeasureAsync("find of 10,000", 80, async _ =>
        {
            var board = await store.FindAsync(RankingClasses.Hard, null, true, 10_000);
            Assert.Equal(10_000, board.Count);
            Assert.Equal(999, board[0].Score);
        });
        var key = InstallationKey.Create();
        var saves = await MeasureAsync("save", 400, async i =>
            Assert.Equal(i % 1000, (await store.InsertAsync(RankingClasses.Easy, $"s{i}", i % 1000, key)).Score));

        // The Easy board was empty before the saves, so its count must equal the completed calls,
        // which may be fewer than 400 if the budget ran out.
        Assert.Equal(saves, await store.CountAsync(RankingClasses.Easy, null));
        Assert.True(counts > 0 && finds > 0 && saves > 0);
    }

    /// <summary>
    /// Replays without a course's ticket cost no playback: a flood of them (a program's best scores, kept without the
    /// seal) beside finds of a full board leaves the finds' figures as they are alone.
    /// </summary>
    [Fact]
    public async Task Find_of_a_full_board_with_and_without_a_flood_of_unticketed_replays()
    {
        await SeedAsync(Path.Combine(_folder.Path, "load.db"), 10_000);
        using var store = new HttpRankingStore(new Uri(_app.Urls.Single()));
        // One replay is played once and sent by every flood writer, so playing it costs nothing
        // during the measurement.
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3, thinkMin: 0.05, thinkMax: 0.06);
        Task<int> Finds(string label) => MeasureAsync(label, 80, async _ => Assert.Equal(10_000, (await store.FindAsync(RankingClasses.Hard, null, true, 10_000)).Count));

        var alone = await Finds("find of 10,000 alone");
        using var stop = new CancellationTokenSource();
        int flooded = 0;
        // Each writer has its own key and player name, and so keeps submitting to a record of its
        // own.
        var flood = Task.WhenAll(Enumerable.Range(0, Workers / 2).Select(w => Task.Run(async () =>
        {
            var key = InstallationKey.Create();
            while (!stop.IsCancellationRequested)
            {
                var kept = await store.SubmitBestWithReplayAsync(RankingClasses.Easy, $"flood{w}", score, replay, key);
                Assert.False(kept.Record.Verified);
                Interlocked.Increment(ref flooded);
            }
        })));
        var beside = await Finds("find of 10,000 beside the flood");
        // Writers look at the token only between submissions, so the one in flight finishes
        // normally. Awaiting them afterwards brings any failed assertion inside the flood into the
        // test.
        stop.Cancel();
        await flood;
        output.WriteLine($"unticketed replays sent meanwhile: {flooded}");
        Assert.True(alone > 0 && beside > 0 && flooded > 0);
    }

    /// <summary>Seeds the board class through a second store on the same file, as concurrent players would.</summary>
    private static async Task SeedAsync(string database, int records)
    {
        using var store = new SqliteRankingStore(database);
        var owners = Enumerable.Range(0, 50).Select(_ => InstallationKey.Create()).ToArray();
        // Records are dealt round the 50 owners, so 10,000 records leave 200 with each.
        await Parallel.ForEachAsync(Enumerable.Range(0, records), new ParallelOptions { MaxDegreeOfParallelism = Workers },
            async (i, ct) => await store.InsertAsync(RankingClasses.Hard, $"h{i}", i % 1000, owners[i % owners.Length], ct));
    }

    /// <summary>Runs up to <paramref name="requests"/> calls on <see cref="Workers"/> workers within the time budget.</summary>
    private async Task<int> MeasureAsync(string label, int requests, Func<int, Task> call)
    {
        var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
        // Starts below zero because the increment returns the new value: the first worker gets
        // index 0, and no two workers share an index.
        var next = -1;
        var total = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Workers).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < requests && total.Elapsed < TimeBudget)
            {
                var one = Stopwatch.StartNew();
                await call(i);
                // Reached only when the call succeeded. A failed call ends its worker, and its
                // exception leaves through the awaited tasks.
                latencies.Add(one.Elapsed.TotalMilliseconds);
            }
        })));
        total.Stop();

        var sorted = latencies.Order().ToArray();
        // Nearest-rank percentile on a zero-based array: for 80 samples, 79.2 rounds up to 80,
        // giving index 79, the slowest call.
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {sorted.Length} requests in {total.Elapsed.TotalSeconds:F2} s, {sorted.Length / total.Elapsed.TotalSeconds:F0} requests/s, p99 {p99:F1} ms"));
        return sorted.Length;
    }
}
