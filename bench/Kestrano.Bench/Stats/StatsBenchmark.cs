/*
 * Fills a SQLite statistics file from SimulatedPlayer's history, then measures it in three stages
 * that depend on each other's order. Run first times the writing, next loads the finished file
 * five times through fresh stores, and last lets ScreenCosts drive the game headlessly over the
 * same file. ScreenCosts collects one time per tap through TimedTap, and Run turns the three lists
 * into table rows and compares the slowest frame with the budget. The exit code is 0 whether the
 * budget is met or missed; only failed checks and bad options throw.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrano.Desktop.Stats;
using Kestrano.Game;
using Kestrano.Game.Platform;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Bench.Stats;

/// <summary>
/// <c>Kestrano.Bench stats</c>: a statistics file with many answers kept (a thousand simulated games), how long it
/// takes to write and to load away from the main thread, and what opening the statistics screen costs the main
/// thread: the frame of the tap on the title's button, and each switch of level and press of a cell.
/// <c>--fill DIR</c> leaves the file in DIR for a look at the screen (<c>kestrano --data-dir DIR</c>).
/// </summary>
public static class StatsBenchmark
{
    /// <summary>
    /// 1000 / 60 gives about 16.67 ms, the limit that the worst frame is held against.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 60;

    public static int Run(string[] args)
    {
        int answers = 100_000, games = 1000, repeat = 30;
        string? fill = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--answers": answers = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--games": games = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--repeat": repeat = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--fill": fill = args[++i]; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        var dir = fill ?? Directory.CreateTempSubdirectory("kestrano-bench-stats-").FullName;
        Directory.CreateDirectory(dir);
        var dbPath = Path.Combine(dir, SqliteStatsStore.FileName);
        // An existing file is refused before the try block, so it is left untouched. Its rows
        // would also mix with the simulated ones and upset the count that is compared after each
        // load.
        if (File.Exists(dbPath)) throw new ArgumentException($"{dbPath} exists already; give an empty folder.");
        try
        {
            Console.WriteLine($"Kestrano statistics benchmark — {MachineInfo.Describe()}");
            Console.WriteLine($"load average at start: {MachineInfo.LoadAverage()}");
            var today = DateOnly.FromDateTime(DateTime.Now);
            var history = SimulatedPlayer.Games(games, answers, today);
            Console.WriteLine($"{history.Answers.Count:N0} answers of {history.Games.Count:N0} simulated games");

            var log = new MemoryLog();
            var watch = Stopwatch.StartNew();
            // The block closes the store before the file's length is read and before other stores
            // open the same path. The watch starts ahead of it, so opening, flushing and closing
            // all count as writing time.
            using (var store = new SqliteStatsStore(dbPath, null, log))
            {
                foreach (var g in history.Games)
                {
                    foreach (var a in history.Answers.Where(a => a.GameId == g.GameId)) store.Add(a);
                    store.Add(g);
                }
                store.Flush();
            }
            Console.WriteLine($"written in {watch.Elapsed.TotalMilliseconds:N0} ms on the store's thread ({new FileInfo(dbPath).Length / 1024:N0} KiB)");

            var loads = new List<double>();
            for (int k = 0; k < 5; k++)
            {
                // A new store for each pass, with the wait for its opening placed before the
                // restart, so the time covers the load alone.
                using var store = new SqliteStatsStore(dbPath, null, log);
                store.WaitOpened();
                watch.Restart();
                StatsBook? book = null;
                store.Load(b => book = b);
                // Load hands the book over through a callback, and the check below dereferences it
                // at once, so this relies on Flush returning only after that callback has run.
                store.Flush();
                loads.Add(watch.Elapsed.TotalMilliseconds);
                if (book!.TotalAnswers != history.Answers.Count) throw new InvalidOperationException("the book lost answers");
            }
            Console.WriteLine($"loaded into the book away from the main thread: median {Median(loads):N1} ms, most {loads.Max():N1} ms");

            var (open, level, cell) = ScreenCosts(dbPath, log, repeat);
            Console.WriteLine();
            Console.WriteLine("Main thread, the statistics screen with every answer loaded (one frame is 16.7 ms at 60 frames a second):");
            Console.WriteLine();
            Console.WriteLine("| step | runs | median ms | max ms |");
            Console.WriteLine("|---|--:|--:|--:|");
            // The first tap gets a row of its own because JIT compilation falls into it and would
            // distort the maximum of the later taps. It still counts towards the worst frame
            // below.
            Row("frame of the first tap that opens the screen (its code compiled then)", open.Take(1).ToList());
            Row("frame of a later tap that opens the screen", open.Skip(1).ToList());
            Row("frame of a level tab", level);
            Row("frame of a pressed cell", cell);
            double worst = open.Concat(level).Concat(cell).Max();
            Console.WriteLine();
            Console.WriteLine($"opens within one frame budget ({FrameBudgetMs:0.0} ms): {(worst <= FrameBudgetMs ? "met" : "MISSED")} (worst {worst:N2} ms)");
            Console.WriteLine($"load average at the end: {MachineInfo.LoadAverage()}");
            return 0;
        }
        finally
        {
            // Only the temporary folder is deleted, and also when a step above throws; a folder
            // named with --fill keeps its file.
            if (fill == null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Plays the real scene on the filled file: taps on the title's button, the level tabs and the cells, each frame timed.</summary>
    private static (List<double> Open, List<double> Level, List<double> Cell) ScreenCosts(string dbPath, ILog log, int repeat)
    {
        var open = new List<double>();
        var level = new List<double>();
        var cell = new List<double>();
        var dataDir = Directory.CreateTempSubdirectory("kestrano-bench-screen-").FullName;
        try
        {
            var engine = new Engine(GameCanvas.Size, log, new SeededRandom(1));
            // Callbacks are posted to the engine's main thread here, so the book arrives only
            // while the host is stepping. That is why the wait below steps the host and doesn't
            // block.
            using var stats = new SqliteStatsStore(dbPath, engine.MainThread, log);
            var platform = new Runtime.Platform(dataDir, log, "ja");
            var settings = new GameSettings();
            // The services are the in-memory ones except for the statistics, which come from the
            // filled file.
            KestranoGame.Configure(engine, GameServices.InMemory(engine, platform, settings) with { Stats = stats });
            var host = new HeadlessHost(engine);
            var keeper = engine.Services.Get<StatsKeeper>();
            if (!host.StepUntil(() => keeper.Book != null, 60)) throw new InvalidOperationException("the book did not load");
            host.Step(10);
            string[] tabs = ["StatsLevelTabEasy", "StatsLevelTabNormal", "StatsLevelTabHard", "StatsLevelTabExtra"];
            // Each pass opens the screen once and presses four tabs and four cells, so 30 passes
            // give 30, 120 and 120 times. The untimed steps between taps keep follow-up frames out
            // of the figures, and closing at the end brings the title's button back for the next
            // pass.
            for (int r = 0; r < repeat; r++)
            {
                open.Add(TimedTap(host, "TitleStatsButton"));
                host.Step(20);
                foreach (var tab in tabs)
                {
                    level.Add(TimedTap(host, tab));
                    host.Step(2);
                    // The cell changes with the pass and runs from 1 to 7: pass 0 presses
                    // StatsCell1, pass 6 StatsCell7, and pass 7 StatsCell1 again.
                    cell.Add(TimedTap(host, "StatsCell" + (1 + r % 7).ToString(CultureInfo.InvariantCulture)));
                    host.Step(2);
                }
                host.Tap("StatsCloseButton");
                host.Step(20);
            }
        }
        finally { Directory.Delete(dataDir, recursive: true); }
        return (open, level, cell);
    }

    /// <summary>The press and the release as one tap in one frame, and that frame's time (the search for a point to press not counted).</summary>
    private static double TimedTap(HeadlessHost host, string name)
    {
        // Looked up anew for every tap, and a control with no reachable point stops the benchmark,
        // since a tap that hits nothing would give a falsely cheap frame.
        var point = host.ReachablePoint(host.Require(name)) ?? throw new InvalidOperationException($"{name} cannot be pressed");
        host.Engine.Input.PushPointerMove(point);
        host.Engine.Input.PushPointerDown(point);
        host.Engine.Input.PushPointerUp(point);
        var watch = Stopwatch.StartNew();
        host.Step();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Row(string step, List<double> times) =>
        Console.WriteLine($"| {step} | {times.Count} | {Median(times):N2} | {times.Max():N2} |");

    /// <summary>
    /// Takes the element at Count / 2 after sorting, which for an even count is the upper of the
    /// two middle ones: 1, 2, 3, 10 gives index 2, so 3. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
