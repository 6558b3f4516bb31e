/*
 * Runs the game as a separate process under a time limit and judges it by its exit status, its
 * error text and the files it leaves. One test aims the statistics export at the game's own files,
 * one puts a pipe where the statistics database belongs, and one passes unsuitable paths as a
 * replay. Each test builds its own temporary folder, and the two that need pipes or devices return
 * at once on systems other than Linux.
 */
using System.Diagnostics;
using Kestrano.Desktop.Tests.Stats;
using Kestrano.Desktop.Tests.Window;

namespace Kestrano.Desktop.Tests.Hosting;

/// <summary>
/// The real game given paths from the command line: an export aimed at one of the game's own files, whichever way
/// the path leads there, and pipes, endless devices and folders where a file is expected. Nothing is written over,
/// nothing waits for ever, nothing grows without bound, and each refusal says what the path is.
/// </summary>
public sealed class OpenedPathsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static (int Status, string Output, string Error) Kestrano(params string[] args) =>
        GameProcess.Run(new Dictionary<string, string?>(), Limit, args);

    [Fact]
    public void An_export_onto_a_file_the_game_keeps_is_refused_and_the_file_stays_whole()
    {
        using var folder = new StatsFolder();
        var data = folder.DataDir;
        // The store is closed before the files are read for the snapshot and before the game opens
        // the same folder.
        using (var store = folder.Open())
        {
            store.Add(StatsFolder.Answer(1));
            store.Flush();
        }
        File.WriteAllText(Path.Combine(data, "records.json"), "{\"KORV2_HISCORE_EASY\":{\"int\":9},\"KORV2_PLAYER_NAME\":{\"string\":\"alice\"}}");
        Directory.CreateDirectory(Path.Combine(data, "replays"));
        File.WriteAllBytes(Path.Combine(data, "replays", "best-0.krpl"), [1, 2, 3]);
        File.WriteAllText(Path.Combine(data, "installation.key"), "key");
        // A second name for the data folder: a path through it reaches the same files, though its
        // text does not begin with the data folder's path. Deleting the link at the end leaves the
        // folder it points to alone.
        var alias = Path.Combine(Path.GetTempPath(), $"kestrano-alias-{Guid.NewGuid():N}");
        Directory.CreateSymbolicLink(alias, data);
        try
        {
            // Taken once every file is in place, because the bytes are compared with this snapshot
            // after all eight exports.
            var kept = Directory.GetFiles(data, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
            // ranking.db is not created here, so its refusal cannot depend on the file being
            // there. The last two targets both lead to records.json, one through the link and one
            // through "..".
            var targets = new[]
            {
                Path.Combine(data, "records.json"), Path.Combine(data, "stats.db"), Path.Combine(data, "stats.db-wal"),
                Path.Combine(data, "installation.key"), Path.Combine(data, "ranking.db"), Path.Combine(data, "replays", "best-0.krpl"),
                Path.Combine(alias, "records.json"), Path.Combine(data, "replays", "..", "records.json"),
            };
            foreach (var target in targets)
            {
                var (status, output, error) = Kestrano("--export-stats", target, "--data-dir", data);
                Assert.True(status == 1, $"{target}: status {status} {output}{error}");
                Assert.Contains("one of the game's own files", error, StringComparison.Ordinal);
            }
            foreach (var (file, bytes) in kept) Assert.Equal(bytes, File.ReadAllBytes(file));
            // A refused export must not leave a new file behind either.
            Assert.False(File.Exists(Path.Combine(data, "ranking.db")));
            // An export of its own beside them is still written.
            Assert.Equal(0, Kestrano("--export-stats", Path.Combine(data, "mine.csv"), "--data-dir", data).Status);
        }
        finally { Directory.Delete(alias); }
    }

    [Fact]
    public void An_export_from_a_pipe_in_the_statistics_place_finishes_without_opening_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new StatsFolder();
        // Opening a pipe to read waits for a writer, and none ever comes, so a game that opened
        // this one would hang until the time limit.
        using (var p = Process.Start("mkfifo", folder.DbPath)) p.WaitForExit();
        var target = Path.Combine(folder.DataDir, "out.csv");

        var (status, output, error) = Kestrano("--export-stats", target, "--data-dir", folder.DataDir);

        Assert.True(status == 0, output + error);
        // The export still succeeds and writes its heading line, although the pipe offers no
        // statistics to read.
        Assert.StartsWith("record,", File.ReadAllText(target), StringComparison.Ordinal);
        // The pipe must still be there, not replaced by a database. The names need global::
        // because inside this class plain Kestrano means the method above.
        Assert.Equal(global::Kestrano.Desktop.Stats.FileKind.Other, global::Kestrano.Desktop.Stats.FileKinds.Of(folder.DbPath));
    }

    /// <summary>
    /// Status 1 goes with something that is there but refused for its kind or size, status 2 with a
    /// folder or a path that leads nowhere. The "missing" case creates nothing, so its path stays
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("fifo", 1, "is refused: it is not a regular file")]
    [InlineData("/dev/zero", 1, "is refused: it is not a regular file")]
    [InlineData("oversized", 1, "is refused: it is larger than 65536 bytes")]
    [InlineData("folder", 2, "is a folder, not a replay file")]
    [InlineData("missing", 2, "does not exist")]
    public void A_replay_path_that_is_no_replay_file_is_refused_at_once_with_what_it_is(string kind, int exit, string said)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("kestrano-replay-path-").FullName;
        try
        {
            var path = kind switch
            {
                "/dev/zero" => "/dev/zero",
                _ => Path.Combine(dir, "r.krpl"),
            };
            if (kind == "fifo") using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
            if (kind == "folder") Directory.CreateDirectory(path);
            // 70,000 bytes is just past the 65,536 named in the expected message.
            if (kind == "oversized") File.WriteAllBytes(path, new byte[70_000]);

            var (status, output, error) = Kestrano("--headless", "--replay", path);

            Assert.True(status == exit, $"status {status}: {output}{error}");
            Assert.Contains(said, error, StringComparison.Ordinal);
            // The runtime prints this word for an exception nobody caught, so a crash cannot pass
            // as a refusal.
            Assert.DoesNotContain("Unhandled", error, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
