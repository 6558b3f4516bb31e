using System.Text;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.Records;

/// <summary>
/// The real game started on a records file that is truncated, garbage or empty, on a read-only data folder and on a
/// full disk: it starts, says once what happened, keeps the bad file as it was, plays on and never crashes.
/// </summary>
public sealed class DamagedRecordsTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);
    private readonly TempFolder _root = new("kestrano-records-");

    public void Dispose() => _root.Dispose();

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"KORV2_HISCORE_EASY\": {\n    \"int\": 1") },
        { "garbage", [0x00, 0xFF, 0xFE, 0x7B, 0x22, 0x4B, 0x00, 0x13, 0x37, 0xC3, 0x28] },
        { "empty", [] },
        { "not records", Encoding.UTF8.GetBytes("{\"KORV2_HISCORE_EASY\": [1, 2, 3]}") },
        { "duplicate key", Encoding.UTF8.GetBytes("{\"KORV2_HISCORE_EASY\":{\"int\":1},\"KORV2_HISCORE_EASY\":{\"int\":5}}") },
        { "lone surrogate", Encoding.UTF8.GetBytes("{\"KORV2_PLAYER_NAME\":{\"string\":\"a\\ud800b\"}}") },
        { "wrong value shape", Encoding.UTF8.GetBytes("{\"KORV2_HISCORE_EASY\":{\"int\":\"7\"},\"KORV2_REVIWED\":{\"int\":1.5}}") },
        { "oversized", Encoding.UTF8.GetBytes("{\"KORV2_PLAYER_NAME\":{\"string\":\"" + new string('a', 1_100_000) + "\"}}") },
    };

    /// <summary>
    /// The same for what is not a file at all: a folder, and a pipe with no writer, which would hang a start that
    /// opened it for reading (the run's time limit turns such a hang into a failure).
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    public async Task What_is_not_a_records_file_is_kept_aside_and_the_game_plays_and_stores_afresh(string kind)
    {
        if (kind == "fifo" && OperatingSystem.IsWindows()) return;
        var data = _root.Sub(kind);
        var path = Path.Combine(data, RecordsFile.FileName);
        if (kind == "folder") Directory.CreateDirectory(Path.Combine(path, "inside"));
        if (kind == "fifo")
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();

        var run = await PlayAsync(PlayScripts.Challenge(level: 0, answers: 2, afterwards: 1), data);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("could not be read", Assert.Single(Lines(run.Stderr)));
        var kept = Assert.Single(Directory.GetFileSystemEntries(data, RecordsFile.FileName + ".damaged-*"));
        Assert.Equal(kind == "folder", Directory.Exists(kept));
        Assert.Equal(2, RecordsFile.Read(data)["KORV2_HISCORE_EASY"]);
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task A_damaged_file_is_kept_aside_once_and_the_game_plays_and_stores_afresh(string kind, byte[] content)
    {
        var data = _root.Sub(kind.Replace(' ', '-'));
        File.WriteAllBytes(Path.Combine(data, RecordsFile.FileName), content);

        var run = await PlayAsync(PlayScripts.Challenge(level: 0, answers: 2, afterwards: 1), data);

        Assert.True(run.ExitCode == 0, run.ToString());
        var said = Assert.Single(Lines(run.Stderr));
        Assert.Contains("could not be read", said);
        var kept = Assert.Single(Directory.GetFiles(data, RecordsFile.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Equal(2, RecordsFile.Read(data)["KORV2_HISCORE_EASY"]);

        // The next start finds good records and nothing to say.
        var again = await PlayAsync(PlayScripts.DumpAtStart + "expect MasterData.Hiscore_Easy == 2\n", data);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Empty(Lines(again.Stderr));
        Assert.Equal(content, File.ReadAllBytes(kept));
    }

    [ReadOnlyFolderFact]
    public async Task On_a_read_only_folder_the_game_keeps_its_records_in_memory_and_says_so_once()
    {
        var data = _root.Sub("read-only");
        var original = "{\n  \"KORV2_HISCORE_EASY\": {\n    \"int\": 1\n  }\n}";
        File.WriteAllText(Path.Combine(data, RecordsFile.FileName), original);

        // The ranking of the data folder cannot be opened either: its window says so and the game goes on.
        const string rankingFirst = "frames 2\ntap TitleRankingButton\nuntil scale:InfoPanel == \"1,1,1\" 10\n" +
            "expect scale:RankingLoadingPanel == \"0,0,1\"\ntap InfoReturnButton\nwait 0.5\n";
        GameRun run;
        using (FolderFaults.ReadOnly(data))
            run = await PlayAsync(rankingFirst + PlayScripts.ChallengeAndRetry(level: 0, first: 2, second: 3), data);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = Lines(run.Stderr);
        var said = Assert.Single(lines, l => l.Contains("records", StringComparison.Ordinal));
        Assert.Contains("could not be saved", said);
        Assert.All(lines.Where(l => l != said), l => Assert.StartsWith("kestrano: warning: Ranking", l));
        Assert.Equal(original, File.ReadAllText(Path.Combine(data, RecordsFile.FileName)));
        Assert.Equal([RecordsFile.FileName], Directory.GetFiles(data).Select(Path.GetFileName));
    }

    [ReadOnlyFolderFact]
    public async Task A_damaged_file_on_a_read_only_folder_is_left_untouched()
    {
        var data = _root.Sub("damaged-read-only");
        byte[] garbage = [0x7B, 0x00, 0x01, 0x02];
        File.WriteAllBytes(Path.Combine(data, RecordsFile.FileName), garbage);

        GameRun run;
        using (FolderFaults.ReadOnly(data))
            run = await PlayAsync(PlayScripts.ChallengeAndRetry(level: 1, first: 1, second: 2), data);

        Assert.True(run.ExitCode == 0, run.ToString());
        var said = Assert.Single(Lines(run.Stderr));
        Assert.Contains("nor set aside", said);
        Assert.Equal(garbage, File.ReadAllBytes(Path.Combine(data, RecordsFile.FileName)));
    }

    /// <summary>The ways this machine can fill a disk: a real tmpfs where mounting works, and /dev/full always.</summary>
    public static TheoryData<string> FullDisks()
    {
        var ways = new TheoryData<string>();
        if (FolderFaults.CanMount) ways.Add("tmpfs");
        if (FolderFaults.FullDiskUnavailable == null) ways.Add("dev-full");
        return ways;
    }

    [Theory]
    [MemberData(nameof(FullDisks))]
    public async Task On_a_full_disk_the_old_records_stay_whole_and_saving_resumes_once_there_is_room(string way)
    {
        var data = _root.Sub("full-" + way);
        const string original = "{\n  \"KORV2_HISCORE_HARD\": {\n    \"int\": 1\n  }\n}";
        void Seed(string d) => File.WriteAllText(Path.Combine(d, RecordsFile.FileName), original);
        using var disk = way == "tmpfs" ? FullDisk.OnTmpfs(data, Seed) : FullDisk.ByInjection(data, Seed);

        // The tmpfs stays full for two writes in a row; the injected fault is spent by the first.
        var run = await PlayAsync(way == "tmpfs"
            ? PlayScripts.ChallengeAndRetry(level: 2, first: 2, second: 3)
            : PlayScripts.Challenge(level: 2, answers: 2, afterwards: 1), data);

        Assert.True(run.ExitCode == 0, $"{disk.How}\n{run}");
        var said = Assert.Single(Lines(run.Stderr));
        Assert.Contains("could not be saved", said);
        Assert.Equal(original, File.ReadAllText(Path.Combine(data, RecordsFile.FileName)));
        Assert.False(Path.Exists(Path.Combine(data, RecordsFile.FileName + ".tmp")), "the failed write left its temporary file");

        disk.Free();
        var later = await PlayAsync(PlayScripts.Challenge(level: 2, answers: 2, afterwards: 1), data);
        Assert.True(later.ExitCode == 0, later.ToString());
        Assert.Empty(Lines(later.Stderr));
        Assert.Equal(2, RecordsFile.Read(data)["KORV2_HISCORE_HARD"]);
    }

    private static async Task<GameRun> PlayAsync(string script, string data)
    {
        using var game = GameProcess.Start(script, data, seed: 7);
        return await game.FinishAsync(RunLimit);
    }

    // The statistics file sits in the same folder and says its own trouble once (its tests hold it to that); what
    // these tests count is what the records say.
    private static string[] Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(line => !line.Contains("The statistics", StringComparison.Ordinal)
                && !line.Contains("A replay could not be kept", StringComparison.Ordinal))
            .ToArray();
}
