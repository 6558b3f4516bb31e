using System.Diagnostics;
using System.Globalization;
using Kestrano.Bench.Play;
using Kestrano.Game;
using Kestrano.Game.Replays;
using Kestrano.Ranking;
using Kestrano.Verification;

namespace Kestrano.Bench.Verify;

/// <summary>
/// What verifying a score costs: whole challenges are played by the human-paced automatic player (each a
/// sixty-second challenge, its pauses after answers included), their replays are kept, and each is played back
/// the way the ranking server verifies it, on one thread: read, then played with the game's own code to its end.
/// The time of each playback is its thread's CPU time (Linux's per-thread clock) and its wall time; the process's
/// CPU time over all of them (the GC's threads included) gives a mean beside them.
/// The same replays then go through the server's verifier (each playback a fresh game of its own, the
/// human floor) on one worker. <c>--write-replay FILE</c> keeps one replay and its score for the load test,
/// <c>--write-replays DIR</c> every replay (with a list of their levels and scores) for the memory test.
/// </summary>
public static class VerifyBenchmark
{
    public static int Run(string[] args)
    {
        int replays = 8, runs = 25;
        string? writeReplay = null, writeReplays = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--replays" when i + 1 < args.Length: replays = Positive(args[++i], "--replays"); break;
                case "--runs" when i + 1 < args.Length: runs = Positive(args[++i], "--runs"); break;
                case "--write-replay" when i + 1 < args.Length: writeReplay = args[++i]; break;
                case "--write-replays" when i + 1 < args.Length: writeReplays = args[++i]; break;
                default: throw new ArgumentException($"unknown argument {args[i]}");
            }
        }

        Console.Error.WriteLine($"Playing {replays} challenges (human pace) for their replays");
        var made = new List<(byte[] Replay, int Level, int Score)>();
        for (int i = 0; i < replays; i++)
        {
            int level = i % 4;
            var result = new GameRun(GameMode.Challenge, level, PlayerSpeed.Human, seed: 101 + i).Run();
            var (replay, score) = result.Replay ?? throw new InvalidOperationException("The challenge recorded no replay.");
            made.Add((replay, level, score));
        }
        if (writeReplay != null)
        {
            File.WriteAllBytes(writeReplay, made[0].Replay);
            File.WriteAllText(writeReplay + ".score", made[0].Score.ToString(CultureInfo.InvariantCulture));
            Console.Error.WriteLine($"Wrote {writeReplay} (level {made[0].Level}, score {made[0].Score}, {made[0].Replay.Length} bytes)");
        }
        if (writeReplays != null)
        {
            // Every replay, for a load that needs each submission to bring a challenge of its own; "list" names
            // each file with its level and score.
            Directory.CreateDirectory(writeReplays);
            var list = new System.Text.StringBuilder();
            for (int i = 0; i < made.Count; i++)
            {
                File.WriteAllBytes(Path.Combine(writeReplays, $"{i}.bin"), made[i].Replay);
                list.Append(CultureInfo.InvariantCulture, $"{i}.bin {made[i].Level} {made[i].Score}\n");
            }
            File.WriteAllText(Path.Combine(writeReplays, "list"), list.ToString());
            Console.Error.WriteLine($"Wrote {made.Count} replays to {writeReplays}");
        }

        var parsed = made.Select(m => ReplayFormat.TryRead(m.Replay, out var r, out var e) ? r! : throw new InvalidOperationException(e)).ToList();
        // Unmeasured playbacks first, so that the JIT has settled.
        foreach (var r in parsed.Take(3)) ReplayPlayback.Run(r);

        var wall = new List<double>();
        var cpu = new List<double>();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var processBefore = process.TotalProcessorTime;
        for (int run = 0; run < runs; run++)
        {
            for (int i = 0; i < made.Count; i++)
            {
                double cpuBefore = ThreadCpuMilliseconds();
                long start = Stopwatch.GetTimestamp();
                if (!ReplayFormat.TryRead(made[i].Replay, out var replay, out var error)) throw new InvalidOperationException(error);
                var outcome = ReplayPlayback.Run(replay!);
                var elapsed = Stopwatch.GetElapsedTime(start);
                double cpuAfter = ThreadCpuMilliseconds();
                if (outcome.Score != made[i].Score || outcome.Fault != null)
                    throw new InvalidOperationException($"replay {i} played back to {outcome.Score} ({outcome.Fault}), not {made[i].Score}");
                wall.Add(elapsed.TotalMilliseconds);
                cpu.Add(cpuAfter - cpuBefore);
            }
        }
        process.Refresh();
        double processMean = (process.TotalProcessorTime - processBefore).TotalMilliseconds / wall.Count;

        // End to end through the server's verifier: read, checks, a fresh game of its own, the human floor.
        using var verifier = new ReplayVerifier(new VerificationOptions { Workers = 1, QueueLength = 4 });
        foreach (var m in made.Take(2)) Expect(verifier, m);
        var throughVerifier = new List<double>();
        for (int run = 0; run < Math.Max(1, runs / 5); run++)
        {
            foreach (var m in made)
            {
                long start = Stopwatch.GetTimestamp();
                Expect(verifier, m);
                throughVerifier.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        var frames = parsed.Select(r => r.EndFrame).ToList();
        double seconds = frames.Average() / ReplayLimits.FramesPerSecond;
        Console.WriteLine(MachineInfo.Describe());
        Console.WriteLine();
        Console.WriteLine($"{made.Count} replays of sixty-second challenges by the human-paced player (levels 0 to 3): " +
            $"{frames.Min()}–{frames.Max()} frames ({seconds:0.0} s of play on average, the ready-go and the pauses after answers included), " +
            $"{made.Min(m => m.Score)}–{made.Max(m => m.Score)} correct answers, {made.Min(m => m.Replay.Length)}–{made.Max(m => m.Replay.Length)} bytes; " +
            $"{runs} playbacks of each.");
        Console.WriteLine();
        Console.WriteLine("| Verifying one challenge | Mean ms | p50 ms | p99 ms | Max ms | Goal |");
        Console.WriteLine("|---|---:|---:|---:|---:|---|");
        Row("CPU time of the playing thread", cpu, "≤ 50 ms");
        Row("Wall time, one thread", wall, "");
        Row("Through the verifier (checks, floor)", throughVerifier, "");
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The process's CPU time over the playbacks, GC threads included: {processMean:0.0} ms a playback. Play time over CPU time: {seconds * 1000 / cpu.Average():0} times. Load average {MachineInfo.LoadAverage()}."));
        return 0;
    }

    private static void Expect(ReplayVerifier verifier, (byte[] Replay, int Level, int Score) m)
    {
        var verdict = verifier.VerifyAsync(m.Replay, RankingClasses.All[m.Level], m.Score).GetAwaiter().GetResult();
        if (!verdict.Accepted) throw new InvalidOperationException("A human replay was refused: " + verdict.Reason);
    }

    private static void Row(string what, List<double> ms, string goal)
    {
        var sorted = ms.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {what} | {ms.Average():0.0} | {P(0.50):0.0} | {P(0.99):0.0} | {sorted[^1]:0.0} | {goal} |"));
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time this thread has used, from the kernel's per-thread clock.</summary>
    private static double ThreadCpuMilliseconds() =>
        ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : throw new InvalidOperationException("No per-thread CPU clock.");

    private static int Positive(string value, string name) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"{name} must be a positive number");
}
