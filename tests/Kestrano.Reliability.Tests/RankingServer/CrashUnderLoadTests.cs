/*
 * Runs parallel writers against a server process, crashes it after a random delay, restarts it on
 * the same database file and compares what it holds with the writers' ledgers. Each WriteAsync
 * task fills its own Ledger, marking a write as in flight before sending it and as acknowledged
 * after the reply. The test reads the ledgers only once all writers have ended, so the marks left
 * in flight are exactly the writes whose outcome is unknown.
 */
using System.Collections.Concurrent;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>
/// The server process killed while parallel writers insert and update, several times over one database: after each
/// restart every acknowledged write is there, and a write that was under way is either wholly there or not at all.
/// </summary>
[Collection(ProcessHeavy.Name)]
public sealed class CrashUnderLoadTests(ITestOutputHelper output) : IDisposable
{
    private const int Writers = 16;
    private readonly TempFolder _folder = new("kestrano-crashload-");

    public void Dispose() => _folder.Dispose();

    /// <summary>What one writer had acknowledged, and what it had in flight, when the server died.</summary>
    private sealed class Ledger
    {
        /// <summary>
        /// Maps a record's id to the last score the server confirmed; InFlightUpdate maps it to a
        /// score sent but not yet confirmed.
        /// </summary>
        public readonly ConcurrentDictionary<string, int> Acknowledged = new();
        public readonly ConcurrentDictionary<string, int> InFlightUpdate = new();
        /// <summary>
        /// Fields, since Interlocked takes them by reference. A writer awaits each insert, so
        /// InsertsInFlight is 0 or 1.
        /// </summary>
        public int InsertsAcknowledged, InsertsInFlight;
    }

    [Fact]
    public async Task Every_acknowledged_write_survives_a_kill_in_the_middle_of_a_write_load()
    {
        var database = Path.Combine(_folder.Path, "ranking.db");
        var random = new Random(12);
        // Integer division with a floor of three: 200 injections give 5 cycles, 100 would give 2
        // and are raised to 3.
        int cycles = Math.Max(3, Knobs.CrashInjections / 40), acknowledged = 0;
        var everything = new Dictionary<string, (string Name, int Score, int? Pending)>();
        for (int cycle = 0; cycle < cycles; cycle++)
        {
            var ledgers = new Ledger[Writers];
            using (var server = await ServerProcess.StartAsync("--sqlite-path", database, "--rate-limit-tokens", "1000000", "--rate-limit-refill", "1000000"))
            {
                using var stop = new CancellationTokenSource();
                // ToList starts the writers here; left lazy, the query would not run until
                // WhenAll, after the crash.
                var load = Enumerable.Range(0, Writers).Select(w =>
                {
                    ledgers[w] = new Ledger();
                    return Task.Run(() => WriteAsync(server.Address, $"c{cycle}w{w}", ledgers[w], stop.Token));
                }).ToList();
                await Task.Delay(random.Next(300, 1200));
                // The crash comes before the stop signal, so that it meets writers still sending.
                server.Crash();
                stop.Cancel();
                await Task.WhenAll(load);
            }

            using var restarted = await ServerProcess.StartAsync("--sqlite-path", database);
            using var reader = new HttpRankingStore(restarted.Address);
            var found = await reader.FindAsync(RankingClasses.Normal, null, false, null);
            var byId = found.ToDictionary(r => r.Id);
            for (int w = 0; w < Writers; w++)
            {
                var l = ledgers[w];
                var name = $"c{cycle}w{w}";
                var mine = found.Where(r => r.Name == name).ToList();
                // An unanswered insert may or may not have been stored: with 7 acknowledged and 1
                // in flight, 7 or 8 records are right.
                Assert.InRange(mine.Count, l.InsertsAcknowledged, l.InsertsAcknowledged + l.InsertsInFlight);
                foreach (var (id, score) in l.Acknowledged)
                {
                    Assert.True(byId.TryGetValue(id, out var r), $"cycle {cycle}: the acknowledged record {id} of {name} is gone");
                    int? pending = l.InFlightUpdate.TryGetValue(id, out var p) ? p : null;
                    // With 3 acknowledged and 4 in flight, the record may hold either. A null
                    // pending equals no score.
                    Assert.True(r!.Score == score || r.Score == pending,
                        $"cycle {cycle}: {name}'s record holds {r.Score}; acknowledged {score}, in flight {pending?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}");
                    // Keeps the score found, which may be the pending one, as later cycles must
                    // find exactly that.
                    everything[id] = (name, r.Score, pending);
                }
                acknowledged += l.Acknowledged.Count;
            }
            // Records of earlier cycles are untouched by later ones.
            foreach (var (id, was) in everything)
                Assert.Equal(was.Score, byId[id].Score);
        }
        output.WriteLine($"{cycles} kills under a load of {Writers} writers: {acknowledged} acknowledged records and their last acknowledged scores all survived.");
    }

    private static async Task WriteAsync(Uri address, string name, Ledger ledger, CancellationToken stop)
    {
        var key = InstallationKey.Create();
        using var store = new HttpRankingStore(address, timeout: TimeSpan.FromSeconds(10));
        try
        {
            while (!stop.IsCancellationRequested)
            {
                Interlocked.Increment(ref ledger.InsertsInFlight);
                // The stop token is not passed on, so it ends the loops only between requests and
                // never abandons one halfway.
                var record = await store.InsertAsync(RankingClasses.Normal, name, 0, key, CancellationToken.None);
                Interlocked.Decrement(ref ledger.InsertsInFlight);
                Interlocked.Increment(ref ledger.InsertsAcknowledged);
                ledger.Acknowledged[record.Id] = 0;
                for (int score = 1; score <= 5 && !stop.IsCancellationRequested; score++)
                {
                    // Marked before sending: if the call throws, the mark stays and tells the
                    // check which other score to accept.
                    ledger.InFlightUpdate[record.Id] = score;
                    await store.UpdateScoreAsync(RankingClasses.Normal, record.Id, score, key, CancellationToken.None);
                    ledger.Acknowledged[record.Id] = score;
                    ledger.InFlightUpdate.TryRemove(record.Id, out _);
                }
            }
        }
        catch (RankingException)
        {
            // The server is gone: what was acknowledged so far is the ledger.
        }
    }
}
