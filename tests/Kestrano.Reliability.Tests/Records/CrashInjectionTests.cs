using System.Diagnostics;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.Records;

/// <summary>
/// The real game, killed with SIGKILL while it plays challenges and stores high scores, again and again on the same
/// data folders. After every kill each key must hold the value it had before that run or the one the run was
/// writing, and the next start must load exactly that, without setting any file aside.
/// </summary>
[Collection(ProcessHeavy.Name)]
public sealed class CrashInjectionTests(ITestOutputHelper output)
{
    private const string TempName = RecordsFile.FileName + ".tmp";

    private sealed class Tally
    {
        public int Kills, AimedKills, KilledBeforeWrite, KilledMidWrite, KilledAfterWrite, RanToEnd;
    }

    [Fact]
    public async Task Every_key_holds_its_old_or_its_new_value_after_each_kill()
    {
        int total = Knobs.CrashInjections, workers = Math.Min(Knobs.CrashWorkers, total);
        using var root = new TempFolder("kestrano-crash-");
        var tallies = new Tally[workers];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w =>
        {
            int share = total / workers + (w < total % workers ? 1 : 0);
            tallies[w] = new Tally();
            return Task.Run(() => ChainAsync(root.Sub($"w{w}"), share, seed: 1000 + w, tallies[w]));
        }));

        var t = new Tally
        {
            Kills = tallies.Sum(x => x.Kills), AimedKills = tallies.Sum(x => x.AimedKills),
            KilledBeforeWrite = tallies.Sum(x => x.KilledBeforeWrite), KilledMidWrite = tallies.Sum(x => x.KilledMidWrite),
            KilledAfterWrite = tallies.Sum(x => x.KilledAfterWrite), RanToEnd = tallies.Sum(x => x.RanToEnd),
        };
        output.WriteLine($"{t.Kills} SIGKILLs ({t.AimedKills} aimed at a write) in {workers} chains, {clock.Elapsed.TotalSeconds:0.0} s: " +
            $"{t.KilledBeforeWrite} before the run's write, {t.KilledMidWrite} with the temporary file open or not yet renamed, " +
            $"{t.KilledAfterWrite} after it; {t.RanToEnd} runs ended by themselves first. Records lost: 0.");
        Assert.Equal(total, t.Kills);
        // The test must reach the writes, not only kill idle games.
        Assert.True(t.KilledAfterWrite + t.KilledMidWrite > total / 10, "too few kills came near a write");
    }

    private static async Task ChainAsync(string dataDir, int kills, int seed, Tally tally)
    {
        var random = new Random(seed);
        var before = RecordsFile.Read(dataDir);
        // When, after its start, a run reaches its write on this machine; the aimed runs keep it up to date so
        // that the random kills fall before and after the write alike.
        double writeAt = 2.5;
        int run = 0;
        for (; tally.Kills < kills && run < 3 * kills; run++)
        {
            int level = random.Next(4);
            string key = PlayScripts.HiscoreKeys[level];
            int next = (before.TryGetValue(key, out var v) ? (int)v : 0) + 1;
            bool aimed = random.Next(2) == 0;
            var limit = TimeSpan.FromSeconds(60);

            var tempPath = Path.Combine(dataDir, TempName);
            DateTime? tempBefore = File.Exists(tempPath) ? File.GetLastWriteTimeUtc(tempPath) : null;
            // The run stays on its result screen long after the write, so that a late random kill still finds it alive.
            using var game = GameProcess.Start(PlayScripts.Challenge(level, next, afterwards: 600), dataDir, seed * 1000 + run);
            bool killed;
            if (aimed)
            {
                var started = Stopwatch.StartNew();
                killed = await KillAtWriteAsync(game, dataDir, random.Next(0, 2000), limit);
                if (killed) writeAt = 0.7 * writeAt + 0.3 * started.Elapsed.TotalSeconds;
            }
            else
            {
                killed = await KillAfterAsync(game, TimeSpan.FromSeconds(0.05 + random.NextDouble() * 1.25 * writeAt));
            }
            if (killed)
            {
                tally.Kills++;
                if (aimed) tally.AimedKills++;
            }
            else
            {
                var finished = await game.FinishAsync(limit);
                Assert.True(finished.ExitCode == 0, $"run {run} on {dataDir} failed by itself:\n{finished}");
                tally.RanToEnd++;
            }

            CheckLoaded(game.Stdout, game.Stderr, before, dataDir, run);
            Dictionary<string, object> after;
            try { after = RecordsFile.Read(dataDir); }
            catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
            {
                throw new Xunit.Sdk.XunitException($"run {run}: the records file is garbage after the kill: {e.Message}\n" +
                    File.ReadAllText(Path.Combine(dataDir, RecordsFile.FileName)));
            }

            var expectedNew = new Dictionary<string, object>(before) { [key] = next };
            bool isOld = Same(after, before), isNew = Same(after, expectedNew);
            Assert.True(isOld || isNew,
                $"run {run}: after the kill the records are {RecordsFile.Describe(after)}; they were {RecordsFile.Describe(before)} and the run wrote {key}={next}");
            if (killed)
            {
                if (isNew) tally.KilledAfterWrite++;
                else if (File.Exists(tempPath) && File.GetLastWriteTimeUtc(tempPath) != tempBefore) tally.KilledMidWrite++;
                else tally.KilledBeforeWrite++;
            }
            before = after;
        }

        // One more start: the game loads the last state as it stands, and sets nothing aside.
        using var last = GameProcess.Start(PlayScripts.DumpAtStart, dataDir, seed);
        var end = await last.FinishAsync(TimeSpan.FromSeconds(60));
        Assert.True(end.ExitCode == 0, end.ToString());
        CheckLoaded(end.Stdout, end.Stderr, before, dataDir, run);
    }

    /// <summary>The start of a run loaded what the file held: the high scores in the first dump, and no complaint.</summary>
    private static void CheckLoaded(string stdout, string stderr, IReadOnlyDictionary<string, object> stored, string dataDir, int run)
    {
        Assert.DoesNotContain("could not be read", stderr);
        Assert.Empty(Directory.GetFiles(dataDir, RecordsFile.FileName + ".damaged*"));
        if (RecordsFile.FirstDump(stdout) is not { } dump) return; // killed before its first frame
        var master = dump.GetProperty("MasterData");
        string[] fields = ["Hiscore_Easy", "Hiscore_Normal", "Hiscore_Hard", "Hiscore_Extra"];
        for (int level = 0; level < 4; level++)
        {
            int want = stored.TryGetValue(PlayScripts.HiscoreKeys[level], out var v) ? (int)v : 0;
            Assert.True(want == master.GetProperty(fields[level]).GetInt32(),
                $"run {run}: the game loaded {fields[level]}={master.GetProperty(fields[level])} from a file holding {want}");
        }
    }

    private static bool Same(IReadOnlyDictionary<string, object> a, IReadOnlyDictionary<string, object> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var o) && Equals(o, p.Value));

    private static async Task<bool> KillAfterAsync(GameProcess game, TimeSpan delay)
    {
        await Task.Delay(delay);
        if (game.HasExited) return false;
        game.Kill();
        return true;
    }

    /// <summary>Kills the game a few microseconds after it opens the temporary file of a write.</summary>
    private static async Task<bool> KillAtWriteAsync(GameProcess game, string dataDir, int spinMicroseconds, TimeSpan limit)
    {
        var fired = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        int aiming = 0;
        using var watcher = new FileSystemWatcher(dataDir, TempName) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite };
        // A killed run can leave its temporary file behind; the next write then opens it again instead of creating it.
        FileSystemEventHandler aim = (_, _) =>
        {
            if (Interlocked.Exchange(ref aiming, 1) == 1) return;
            var spin = Stopwatch.StartNew();
            while (spin.Elapsed.TotalMicroseconds < spinMicroseconds) Thread.SpinWait(20);
            game.Kill();
            fired.TrySetResult(true);
        };
        watcher.Created += aim;
        watcher.Changed += aim;
        watcher.EnableRaisingEvents = true;
        var deadline = Task.Delay(limit);
        while (!fired.Task.IsCompleted && !game.HasExited && !deadline.IsCompleted)
            await Task.WhenAny(fired.Task, Task.Delay(50));
        watcher.EnableRaisingEvents = false;
        // The kill of the watcher may be the very thing that ended the game.
        if (Volatile.Read(ref aiming) == 1) return await fired.Task.WaitAsync(TimeSpan.FromSeconds(10));
        if (!game.HasExited) throw new TimeoutException("the game never wrote its record");
        return false;
    }
}
