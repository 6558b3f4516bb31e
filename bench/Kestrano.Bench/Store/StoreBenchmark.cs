/*
 * Compares request times of the SQLite ranking store across board sizes. RunAsync creates one
 * store per size, Fill writes the records into its database directly, and a table of delegates
 * then runs against the stores in nested loops of rounds, requests, sizes and calls. Times gather
 * in lists keyed by request name and size, from which the medians and the closing ratio are
 * printed. Fill and the requests must agree on the class in Board and on the names made by Name,
 * or the lookups would search for records that don't exist.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrano.Ranking;
using Microsoft.Data.Sqlite;

namespace Kestrano.Bench.Store;

/// <summary>
/// <c>Kestrano.Bench store</c>: what each request of the local ranking store costs on a small board and on a
/// large one. Files of each size are filled once (one class holds them all, one record per name, the way the
/// game's boards grow); then the requests run in rounds, each round taking every request on every file in
/// turn, so that the machine's load falls on all sizes alike. The figure is each request's median time and the
/// ratio of the largest size to the smallest. Reads run on the thread pool, as the server's requests do.
/// </summary>
public static class StoreBenchmark
{
    private const string Board = RankingClasses.Hard;

    public static int Run(string[] args)
    {
        int[] sizes = [1_000, 100_000];
        int rounds = 5, calls = 200;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sizes": sizes = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--calls": calls = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        // With 10 or more records on the board, the requests limited to 10 have a full page to
        // return on each file. The test for an empty array protects the first and last sizes read
        // for the ratio.
        if (sizes.Length == 0 || sizes.Any(s => s < 10)) throw new ArgumentException("--sizes needs sizes of at least 10");
        // Starts the work on a pool thread and blocks this one until it ends. GetResult rethrows
        // the original exception rather than an AggregateException, so an ArgumentException would
        // still reach the handler in Main.
        return Task.Run(() => RunAsync(sizes, rounds, calls)).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int[] sizes, int rounds, int calls)
    {
        Console.WriteLine($"Kestrano local ranking store benchmark — {MachineInfo.Describe()}, {MachineInfo.Runtime()}");
        Console.WriteLine($"load average at start: {MachineInfo.LoadAverage()}");
        var root = Directory.CreateTempSubdirectory("kestrano-bench-store-").FullName;
        // Declared outside the try so that the finally block can dispose the stores already added
        // when a later one fails.
        var stores = new List<(int Size, SqliteRankingStore Store, InstallationKey Owner)>();
        try
        {
            foreach (var size in sizes)
            {
                var folder = Path.Combine(root, size.ToString(CultureInfo.InvariantCulture));
                var owner = InstallationKey.Create();
                var store = SqliteRankingStore.ForDataFolder(folder);
                // Must come before Fill, which inserts into tables it doesn't create itself.
                await store.InitializeAsync();
                var watch = Stopwatch.StartNew();
                Fill(store.DatabasePath, size, owner.Hash);
                Console.WriteLine($"{size:N0} records written in {watch.Elapsed.TotalMilliseconds:N0} ms");
                stores.Add((size, store, owner));
            }

            // One generator with a fixed seed serves all requests, so runs with the same options
            // draw the same names in the same order.
            var random = new Random(28);
            // The last delegate argument is the board's size. Names drawn from 0 to n - 1 are
            // exactly those Fill wrote, so each lookup finds a record. The submission uses score
            // 0, which can't beat a stored score of 0 to 199, and passes the key whose hash owns
            // the rows.
            var requests = new (string Name, Func<SqliteRankingStore, InstallationKey, int, Task> Call)[]
            {
                ("find a name, by score", (s, _, n) => s.FindAsync(Board, Name(random.Next(n)), true, null)),
                ("find a name, in order", (s, _, n) => s.FindAsync(Board, Name(random.Next(n)), false, null)),
                ("count a name", (s, _, n) => s.CountAsync(Board, Name(random.Next(n)))),
                ("count the board", (s, _, _) => s.CountAsync(Board, null)),
                ("board, best 10", (s, _, _) => s.FindAsync(Board, null, true, 10)),
                ("board, first 10 in order", (s, _, _) => s.FindAsync(Board, null, false, 10)),
                ("best score of a known name (no change)", (s, o, n) => s.SubmitBestAsync(Board, Name(random.Next(n)), 0, o)),
            };
            var times = new Dictionary<(string, int), List<double>>();
            // The inclusive bound adds round 0 to the measured ones: with 5 rounds and 200 calls,
            // each request makes 1,200 calls per size and keeps 1,000 times.
            for (var round = 0; round <= rounds; round++)
            {
                foreach (var (name, call) in requests)
                {
                    foreach (var (size, store, owner) in stores)
                    {
                        var list = times.TryGetValue((name, size), out var l) ? l : times[(name, size)] = [];
                        for (var i = 0; i < calls; i++)
                        {
                            var start = Stopwatch.GetTimestamp();
                            // Awaited one at a time, so calls never overlap. The time includes
                            // drawing and formatting the name where the request needs one.
                            await call(store, owner, size);
                            // The first round warms the JIT and the page cache and is not counted.
                            if (round > 0)
                                list.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
                        }
                    }
                }
            }

            Console.WriteLine($"load average at end: {MachineInfo.LoadAverage()}");
            Console.WriteLine();
            // The ratio column divides the last size given by the first, so --sizes should list
            // them in ascending order. Medians of 20 µs and 30 µs would show as 1.50×.
            Console.WriteLine("| Request | " + string.Join(" | ", sizes.Select(s => $"{s:N0}, median µs")) + $" | {sizes[^1]:N0} / {sizes[0]:N0} |");
            Console.WriteLine("|---|" + string.Concat(sizes.Select(_ => "--:|")) + "--:|");
            foreach (var (name, _) in requests)
            {
                var medians = sizes.Select(s => Median(times[(name, s)])).ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {name} | {string.Join(" | ", medians.Select(m => m.ToString("N1", CultureInfo.InvariantCulture)))} | {medians[^1] / medians[0]:0.00}× |"));
            }
            return 0;
        }
        finally
        {
            foreach (var (_, store, _) in stores)
                store.Dispose();
            // Pooled connections can keep the database files open after the stores are disposed,
            // and an open file can't be deleted on Windows. The pools are therefore cleared
            // between disposal and deletion.
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        // An even count averages the two middle values: 1, 2, 4, 9 gives (2 + 4) / 2 = 3.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Name(int i) => "p" + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Records written straight into the file, as many inserts would leave them.</summary>
    private static void Fill(string path, int size, string ownerHash)
    {
        // Without pooling, disposing the connection really closes the file before the store is
        // measured on it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        // One transaction around all the inserts spares SQLite a commit per row, and nothing is
        // kept unless the Commit at the end is reached.
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText =
            "INSERT INTO ranking_records (id, class_name, seq, name, score, owner_hash, created_ms, updated_ms) "
            + "VALUES ($id, $class, $seq, $name, $score, $owner, 0, 0)";
        // The parameters are created once and the loop changes only their values, so the same
        // command serves all rows; class and owner stay constant.
        var id = insert.Parameters.Add("$id", SqliteType.Text);
        insert.Parameters.AddWithValue("$class", Board);
        var seq = insert.Parameters.Add("$seq", SqliteType.Integer);
        var name = insert.Parameters.Add("$name", SqliteType.Text);
        var score = insert.Parameters.Add("$score", SqliteType.Integer);
        insert.Parameters.AddWithValue("$owner", ownerHash);
        // Seeded with the size, so a given size gets the same ids and scores in each run.
        var random = new Random(size);
        Span<byte> bytes = stackalloc byte[16];
        for (var i = 0; i < size; i++)
        {
            random.NextBytes(bytes);
            id.Value = Convert.ToHexStringLower(bytes);
            seq.Value = i + 1;
            name.Value = Name(i);
            score.Value = random.Next(0, 200);
            insert.ExecuteNonQuery();
        }
        using var stats = connection.CreateCommand();
        stats.Transaction = transaction;
        // The counters must match the rows above: 1,000 records have seq 1 to 1,000, so
        // record_count is 1,000 and next_seq 1,001.
        stats.CommandText =
            "INSERT INTO ranking_class_stats (class_name, version, record_count, next_seq) VALUES ($class, 1, $count, $count + 1)";
        stats.Parameters.AddWithValue("$class", Board);
        stats.Parameters.AddWithValue("$count", size);
        stats.ExecuteNonQuery();
        transaction.Commit();
    }
}
