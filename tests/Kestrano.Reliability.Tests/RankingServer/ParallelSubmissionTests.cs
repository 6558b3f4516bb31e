using System.Collections.Concurrent;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>
/// Hundreds of clients with one installation key submitting one name at once, each by the game's own rule (find the
/// name's record; update it when the score is better, insert one when there is none). The store is not asked to
/// keep one record per name, and a find-then-insert cannot promise it between parallel clients; what the server
/// does promise is tested here: every request is served, every acknowledged write is kept exactly as acknowledged,
/// and the name stays with its owner. One player's game sends one submission at a time (see the client tests).
/// </summary>
public sealed class ParallelSubmissionTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly TempFolder _folder = new("kestrano-parallel-");
    private LoopbackServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await LoopbackServer.StartAsync(_folder.Path);

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public async Task Parallel_submissions_of_one_name_keep_every_acknowledged_write_and_the_owner()
    {
        int clients = Knobs.ParallelSubmissions;
        var key = InstallationKey.Create();
        var acknowledged = new ConcurrentDictionary<string, ConcurrentBag<int>>();
        int inserted = 0, updated = 0, unchanged = 0;
        using var start = new ManualResetEventSlim();

        var submissions = Enumerable.Range(1, clients).Select(score => Task.Run(async () =>
        {
            using var client = new HttpRankingStore(_server.Address, timeout: TimeSpan.FromSeconds(60));
            start.Wait();
            var found = await client.FindAsync(RankingClasses.Easy, "Kiri", false, null);
            if (found.Count == 0)
            {
                var record = await client.InsertAsync(RankingClasses.Easy, "Kiri", score, key);
                acknowledged.GetOrAdd(record.Id, _ => []).Add(score);
                Interlocked.Increment(ref inserted);
            }
            else if (score > found[0].Score)
            {
                var record = await client.UpdateScoreAsync(RankingClasses.Easy, found[0].Id, score, key);
                acknowledged.GetOrAdd(record.Id, _ => []).Add(score);
                Interlocked.Increment(ref updated);
            }
            else Interlocked.Increment(ref unchanged);
        })).ToList();
        start.Set();
        await Task.WhenAll(submissions);

        var stored = _server.Snapshot();
        var mine = stored.Records.Where(r => r.Name == "Kiri").ToList();
        output.WriteLine($"{clients} parallel submissions of one name: {inserted} inserts, {updated} updates, {unchanged} found a better score; " +
            $"{mine.Count} records, best {mine.Max(r => r.Score)}.");
        Assert.Equal(inserted, mine.Count);
        Assert.All(mine, r =>
        {
            Assert.Equal(key.Hash, r.OwnerHash);
            Assert.Contains(r.Score, acknowledged[r.Id]);
        });
        Assert.Equal([("Kiri", key.Hash)], stored.Owners);
    }

    [Fact]
    public async Task Parallel_updates_of_one_record_leave_it_holding_the_best_of_the_scores_sent()
    {
        int clients = Knobs.ParallelSubmissions;
        var key = InstallationKey.Create();
        using var setup = new HttpRankingStore(_server.Address);
        var record = await setup.InsertAsync(RankingClasses.Hard, "Sora", 0, key);
        using var start = new ManualResetEventSlim();

        var updates = Enumerable.Range(1, clients).Select(score => Task.Run(async () =>
        {
            using var client = new HttpRankingStore(_server.Address, timeout: TimeSpan.FromSeconds(60));
            start.Wait();
            return (await client.UpdateScoreAsync(RankingClasses.Hard, record.Id, score, key)).Score;
        })).ToList();
        start.Set();
        var answered = await Task.WhenAll(updates);

        var stored = Assert.Single(_server.Snapshot().Records);
        Assert.Equal(record.Id, stored.Id);
        // Each answer is the score sent, or the higher one already stored; none is lower than what was sent.
        Assert.All(answered.Zip(Enumerable.Range(1, clients)), p => Assert.InRange(p.First, p.Second, clients));
        Assert.Equal(clients, stored.Score);
    }
}
