/*
 * Puts the statistics database, or something else in its place, into a state the game must cope
 * with, plays challenges in the real game process, and compares the file before and after.
 * FolderWithHistory plays a first challenge to get a genuine database with two answers, and
 * PlayAndSee builds a script that waits for the notice and then plays three more. The hash is
 * taken after the test's last change and before the game starts, and compared once the game has
 * ended. StatsLines picks out of standard error what was said about the statistics.
 */
using System.Security.Cryptography;
using Kestrano.Desktop.Stats;
using Kestrano.Testing;
using Microsoft.Data.Sqlite;

namespace Kestrano.Reliability.Tests.Stats;

/// <summary>
/// The real game started on statistics it cannot write (immutable, a read-only folder, a full disk), on a newer
/// game's statistics, and on a folder or another program's database in the file's place. Nothing that could be
/// read is set aside or changed, the player is told once in the window, and the history is there afterwards.
/// </summary>
public sealed class StatsFileStatesTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);
    private readonly TempFolder _root = new("kestrano-stats-states-");

    public void Dispose() => _root.Dispose();

    private static string Db(string data) => Path.Combine(data, SqliteStatsStore.FileName);

    /// <summary>A data folder whose statistics hold one finished challenge of two answers.</summary>
    private async Task<string> FolderWithHistory(string name)
    {
        var data = _root.Sub(name);
        var run = await PlayAsync(PlayScripts.Challenge(level: 0, answers: 2, afterwards: 1), data);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Confirms the starting point, so that a failed preparation is not mistaken later for lost
        // history.
        Assert.Equal(2, SqliteStatsStore.ReadFile(Db(data)).Answers.Count);
        return data;
    }

    /// <summary>A challenge of three answers; the notice the window must show about the statistics.</summary>
    private static string PlayAndSee(string notice) =>
        $"frames 1\nuntil text:NoticeText =~ \"{notice}\" 10\n" + PlayScripts.Challenge(level: 1, answers: 3, afterwards: 1);

    [Fact]
    public async Task An_immutable_file_is_read_kept_and_never_copied_aside()
    {
        var data = await FolderWithHistory("immutable");
        var before = Hash(Db(data));
        // Setting the flag needs the chattr program and sufficient rights; where either is lacking
        // the test is skipped, not failed.
        try { FolderFaults.Run("chattr", "+i", Db(data)); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            Assert.Skip($"this machine cannot make a file immutable: {e.Message}");
        }
        // The flag must come off even when an assertion fails, because an immutable file cannot be
        // deleted when the temporary folder is cleaned up.
        try
        {
            // The second start shows that the first left the file in place and that the notice is
            // given once per start.
            for (int start = 0; start < 2; start++)
            {
                var run = await PlayAsync(PlayAndSee("成績を保存できませんでした"), data);
                Assert.True(run.ExitCode == 0, run.ToString());
                Assert.Single(StatsLines(run.Stderr));
            }
        }
        finally { FolderFaults.Run("chattr", "-i", Db(data)); }
        AssertKeptAsItWas(data, before, answers: 2);
    }

    [Fact]
    public async Task A_file_in_a_read_only_folder_is_read_and_kept()
    {
        // The empty text only satisfies the parameter's type: it is chosen when there is no
        // reason, and then nothing is skipped.
        Assert.SkipWhen(FolderFaults.ReadOnlyUnavailable != null, FolderFaults.ReadOnlyUnavailable ?? "");
        var data = await FolderWithHistory("read-only");
        var before = Hash(Db(data));
        // The block ends before the check below, so the history is read back outside the read-only
        // state.
        using (FolderFaults.ReadOnly(data))
        {
            var run = await PlayAsync(PlayAndSee("成績を保存できませんでした"), data);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Single(StatsLines(run.Stderr));
        }
        AssertKeptAsItWas(data, before, answers: 2);
    }

    [Fact]
    public async Task A_file_on_a_full_disk_is_kept_and_its_history_is_there_once_the_disk_has_room()
    {
        Assert.SkipUnless(FolderFaults.CanMount, "needs root and a working mount for a full tmpfs");
        // The history is played in an ordinary folder and then copied, since a full disk could not
        // record it.
        var history = await FolderWithHistory("history");
        var data = _root.Sub("full");
        var before = Hash(Db(history));
        using var disk = FolderFaults.Full(data, dir => File.Copy(Db(history), Db(dir)));
        var run = await PlayAsync(PlayAndSee("成績を保存できませんでした"), data);
        Assert.True(run.ExitCode == 0, run.ToString());
        disk.Free();
        AssertKeptAsItWas(data, before, answers: 2);
        // With room again the game writes into the same file.
        run = await PlayAsync(PlayScripts.Challenge(level: 1, answers: 3, afterwards: 1), data);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The 2 old answers and the 3 of the second run make 5; the 3 played while the disk was
        // full are not among them.
        Assert.Equal(5, SqliteStatsStore.ReadFile(Db(data)).Answers.Count);
    }

    [Fact]
    public async Task A_newer_games_file_is_left_untouched_and_nothing_is_recorded_into_it()
    {
        var data = await FolderWithHistory("newer");
        // Leaving write-ahead logging puts all content into the one file, so the hash covers
        // everything. The raised user_version and the extra table play the part of a later game.
        using (var c = Open(Db(data))) Execute(c, "PRAGMA journal_mode = DELETE; PRAGMA user_version = 2; CREATE TABLE later_things(x)");
        var before = Hash(Db(data));
        var run = await PlayAsync(PlayAndSee("新しい版のゲーム"), data);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(StatsLines(run.Stderr));
        Assert.Equal(before, Hash(Db(data)));
        Assert.Empty(Directory.GetFileSystemEntries(data, "stats.db.damaged-*"));
        // The file was left in DELETE mode, so a write-ahead log here would mean it had been
        // switched back and opened for writing.
        Assert.False(File.Exists(Db(data) + "-wal"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("foreign")]
    public async Task What_is_not_the_games_file_is_left_alone_and_the_statistics_go_beside_it(string kind)
    {
        var data = _root.Sub(kind);
        // Stays null for the folder, which has no bytes to hash and is checked by its contents
        // instead.
        string? before = null;
        if (kind == "folder") Directory.CreateDirectory(Path.Combine(Db(data), "inside"));
        else
        {
            // This is a sound database with a table of its own and a user_version of 7. The number
            // alone must not make it pass for a newer game's file, since the expected notice is
            // the one that names the fallback file.
            using (var c = Open(Db(data)))
                Execute(c, "PRAGMA journal_mode = DELETE; CREATE TABLE answers(question TEXT, reply TEXT); INSERT INTO answers VALUES ('q', 'a'); PRAGMA user_version = 7");
            before = Hash(Db(data));
        }
        for (int start = 0; start < 2; start++)
        {
            var run = await PlayAsync(PlayAndSee("kestrano-stats.db"), data);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Single(StatsLines(run.Stderr));
        }
        if (kind == "folder") Assert.Equal(["inside"], Directory.GetFileSystemEntries(Db(data)).Select(Path.GetFileName));
        else Assert.Equal(before, Hash(Db(data)));
        Assert.Empty(Directory.GetFileSystemEntries(data, "stats.db.damaged-*"));
        // Two starts of 3 answers each make 6, so the second start went on in the fallback file
        // the first had created.
        Assert.Equal(6, SqliteStatsStore.ReadFile(Path.Combine(data, StatsFileCheck.FallbackFileName)).Answers.Count);
    }

    private static void AssertKeptAsItWas(string data, string hash, int answers)
    {
        // The hash comes first, so that opening the database for the count cannot influence it.
        Assert.Equal(hash, Hash(Db(data)));
        Assert.Empty(Directory.GetFileSystemEntries(data, "stats.db.damaged-*"));
        Assert.Equal(answers, SqliteStatsStore.ReadFile(Db(data)).Answers.Count);
    }

    private static SqliteConnection Open(string path)
    {
        // Pooling is off so that disposal closes the file before it is hashed or the game starts.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Covers the main database file only; content still in a write-ahead log would not show.
    /// </summary>
    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));

    // What went wrong is said once; the tally of what could not be written by the end is a line of its own.
    private static string[] StatsLines(string stderr) =>
        stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.Contains("statistics", StringComparison.OrdinalIgnoreCase) && !l.Contains("of this session (", StringComparison.Ordinal))
            .ToArray();

    private static async Task<GameRun> PlayAsync(string script, string data)
    {
        // The same seed for each run keeps the challenges repeatable, and the game object is
        // disposed before the caller looks at the files.
        using var game = GameProcess.Start(script, data, seed: 11);
        return await game.FinishAsync(RunLimit);
    }
}
