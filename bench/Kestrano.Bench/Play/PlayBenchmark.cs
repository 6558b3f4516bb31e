using System.Globalization;
using System.Runtime;
using System.Text;

namespace Kestrano.Bench.Play;

/// <summary>
/// Whole games of every mode, level and player speed, after a warm-up that lets the JIT settle; prints one line
/// per game, the steady state over all games, the other phases, and the targets.
/// </summary>
public static class PlayBenchmark
{
    public const double MeanTargetMicros = 50, P99TargetMicros = 250, BytesTarget = 256;

    public static int Run(string[] args)
    {
        int repeats = IntOption(args, "--repeat", 1);
        int seed = IntOption(args, "--seed", 1);
        string? markdown = StringOption(args, "--markdown");
        // "Challenge", "Challenge/2" or "Challenge/2/Fastest": only the games whose description starts so.
        string? only = StringOption(args, "--only");

        var output = new StringBuilder();
        void Line(string s = "") { Console.WriteLine(s); output.AppendLine(s); }

        Line($"Kestrano play benchmark — {MachineInfo.Describe()}");
        Line($"load average at start: {MachineInfo.LoadAverage()}");
        Line($"{MachineInfo.Runtime()}, GC {(GCSettings.IsServerGC ? "server" : "workstation")}{(GCSettings.LatencyMode == GCLatencyMode.Interactive ? ", concurrent" : "")}");
#if DEBUG
        Line("WARNING: a Debug build; run with -c Release for figures worth reporting.");
#endif
        Line();

        // The first games run cold code; they are played and thrown away.
        foreach (var mode in Enum.GetValues<GameMode>())
            foreach (var speed in Enum.GetValues<PlayerSpeed>())
                new GameRun(mode, 3, speed, seed + 1000).Run();

        var results = new List<GameResult>();
        Line("| mode | level | player | answered | wrong taps | play frames | mean µs | p50 µs | p99 µs | max µs | B/frame | GC 0/1/2 in play | reload µs |");
        Line("|---|---|---|--:|--:|--:|--:|--:|--:|--:|--:|---|--:|");
        for (int r = 0; r < repeats; r++)
        {
            foreach (var mode in Enum.GetValues<GameMode>())
                for (int level = 0; level < 4; level++)
                    foreach (var speed in Enum.GetValues<PlayerSpeed>())
                    {
                        if (only != null && !$"{mode}/{level}/{speed}".StartsWith(only, StringComparison.OrdinalIgnoreCase)) continue;
                        // Each game starts from a clean heap, as a freshly started game would.
                        GC.Collect();
                        GC.WaitForPendingFinalizers();
                        GC.Collect();
                        var res = new GameRun(mode, level, speed, seed + r * 100 + level).Run();
                        results.Add(res);
                        var s = res.Play;
                        Line(Invariant($"| {mode} | {level} | {speed} | {res.Answered} | {res.WrongTaps} | {s.Frames} | {s.MeanMicros:0.0} | {s.P50Micros:0.0} | {s.P99Micros:0.0} | {s.MaxMicros:0} | {s.BytesPerFrame:0} | {res.PlayCollections[0]}/{res.PlayCollections[1]}/{res.PlayCollections[2]} | {res.ReloadSwitchMicros:0} |"));
                    }
        }

        Line();
        Line("All games, by phase:");
        Line();
        Line("| phase | frames | mean µs | p50 µs | p99 µs | max µs | B/frame |");
        Line("|---|--:|--:|--:|--:|--:|--:|");
        var byPhase = new Dictionary<FramePhase, FrameStats>();
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            var all = new FrameLog();
            foreach (var res in results) all.AddRange(res.Phases[phase]);
            var s = all.Stats();
            byPhase[phase] = s;
            Line(Invariant($"| {phase} | {s.Frames} | {s.MeanMicros:0.0} | {s.P50Micros:0.0} | {s.P99Micros:0.0} | {s.MaxMicros:0} | {s.BytesPerFrame:0} |"));
        }

        if (results.Count == 0) throw new ArgumentException($"--only {only} matches no game.");
        Line();
        Line("Steady-state play by player (a quick player answers about every eighth frame, so the tiles are made far more often):");
        Line();
        Line("| player | frames | mean µs | p50 µs | p99 µs | max µs | B/frame | B/question |");
        Line("|---|--:|--:|--:|--:|--:|--:|--:|");
        foreach (var speed in Enum.GetValues<PlayerSpeed>())
        {
            var games = results.Where(r => r.Speed == speed).ToList();
            if (games.Count == 0) continue;
            var all = new FrameLog();
            foreach (var res in games) all.AddRange(res.Phases[FramePhase.Play]);
            var s = all.Stats();
            double perQuestion = (double)all.AllocatedBytes / Math.Max(1, games.Sum(r => r.Answered));
            Line(Invariant($"| {speed} | {s.Frames} | {s.MeanMicros:0.0} | {s.P50Micros:0.0} | {s.P99Micros:0.0} | {s.MaxMicros:0} | {s.BytesPerFrame:0} | {perQuestion:0} |"));
        }
        var play = byPhase[FramePhase.Play];
        var challenges = results.Where(r => r.Mode == GameMode.Challenge).DefaultIfEmpty(results[0]).ToList();
        int maxGen2 = challenges.Max(r => r.PlayCollections[2]);
        int maxGen0 = challenges.Max(r => r.PlayCollections[0]);
        int maxGen1 = challenges.Max(r => r.PlayCollections[1]);
        double worstPause = challenges.Max(r => r.PlayGcPause.TotalMilliseconds);
        Line();
        Line("Targets (steady-state play, headless):");
        Line(Invariant($"- mean frame {play.MeanMicros:0.0} µs (≤ {MeanTargetMicros:0}): {Verdict(play.MeanMicros <= MeanTargetMicros)}"));
        Line(Invariant($"- p99 frame {play.P99Micros:0.0} µs (≤ {P99TargetMicros:0}): {Verdict(play.P99Micros <= P99TargetMicros)}"));
        Line(Invariant($"- allocated {play.BytesPerFrame:0} B per frame on average (≤ {BytesTarget:0}): {Verdict(play.BytesPerFrame <= BytesTarget)}"));
        Line(Invariant($"- gen-2 collections in a 60 s challenge: at most {maxGen2} (none wanted; gen 0/1 at most {maxGen0}/{maxGen1}, GC pause at most {worstPause:0.0} ms): {Verdict(maxGen2 == 0)}"));

        Line($"load average at the end: {MachineInfo.LoadAverage()}");
        if (markdown != null)
        {
            File.WriteAllText(markdown, output.ToString());
            Console.WriteLine($"Written to {Path.GetFullPath(markdown)}");
        }
        return 0;
    }

    private static string Verdict(bool met) => met ? "met" : "MISSED";

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static int IntOption(string[] args, string name, int fallback)
    {
        var s = StringOption(args, name);
        if (s == null) return fallback;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < 0)
            throw new ArgumentException($"{name} needs a whole number, not '{s}'.");
        return v;
    }

    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return null;
        if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a value.");
        return args[i + 1];
    }
}
