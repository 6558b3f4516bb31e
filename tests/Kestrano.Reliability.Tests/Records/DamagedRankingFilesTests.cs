/*
 * Starts the real game process on a data folder of its own for each case and judges the run by
 * exit code, standard error and the files left behind. A test prepares or damages the folder,
 * joins script pieces from ChallengeAndSubmit and WindowOpened, hands them to PlayAsync, and then
 * reads the ranking back through Stored. The steps run strictly in turn: damage goes in while no
 * game is running, and files are checked only after the run has finished. The folder carries the
 * state from one run to the next, so tests that start the game twice use the same one.
 */
using System.Diagnostics;
using System.Text;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.Records;

/// <summary>
/// The real game on a data folder whose ranking file or installation key a crash, a disk or a stray program has
/// damaged, and on the leftovers of a kill: it plays, keeps what it could not read, says so once in the window, and
/// the player's own ranking entries stay theirs wherever one good copy of the key survives.
/// </summary>
public sealed class DamagedRankingFilesTests : IDisposable
{
    /// <summary>
    /// Applies to one run, so a test that starts the game twice may take up to twice as long.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);
    private readonly TempFolder _root = new("kestrano-ranking-files-");

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// The tests damage this path while Stored opens the database by folder, so both have to end at
    /// the same file name.
    /// </summary>
    private static string RankingPath(string data) => Path.Combine(data, SqliteRankingStore.DefaultFileName);

    /// <summary>A challenge with <paramref name="answers"/> right answers, then its score sent under the stored name or <paramref name="newName"/>.</summary>
    private static string ChallengeAndSubmit(int answers, string? newName)
    {
        // Level 1 is the class the tests later look up as RankingClasses.Normal; another level
        // here would make them search the wrong class.
        var s = new StringBuilder(PlayScripts.Challenge(level: 1, answers: answers, afterwards: 0));
        // The button must reach full scale before it is tapped.
        s.AppendLine("until scale:RankingSubmitButton == \"1,1,1\" 20").AppendLine("wait 0.3").AppendLine("tap RankingSubmitButton");
        // A null name adds no steps for the name panel, so the caller either expects the stored
        // name to be accepted or appends its own steps.
        if (newName != null)
            s.AppendLine("until scale:NameInputPanel == \"1,1,1\" 5").AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"type {newName}").AppendLine("tap NameConfirmButton");
        return s.ToString();
    }

    /// <summary>
    /// An InfoPanel of zero width is a closed one, so the ranking has opened without an error
    /// message over it. The closing line break lets further commands follow.
    /// </summary>
    private const string WindowOpened = "until scale:RankingPanel == \"1,1,1\" 20\nexpect scale:InfoPanel == \"0,1,1\"\n";

    private static async Task<GameRun> PlayAsync(string script, string data)
    {
        // The fixed seed gives each run the same start, and the game object is disposed before the
        // caller gets the result.
        using var game = GameProcess.Start(script, data, seed: 5);
        return await game.FinishAsync(RunLimit);
    }

    private static IReadOnlyList<RankingRecord> Stored(string data, string className)
    {
        // The store is closed again on return, so it does not hold the database when the next game
        // starts. Blocking on the task lets assertions use the result directly.
        using var store = SqliteRankingStore.ForDataFolder(data);
        return store.FindAsync(className, null, true, null).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Each name needs its own case in the switch below. One without a case would leave the bytes
    /// null, and the test would then look for a folder kept aside.
    /// </summary>
    public static TheoryData<string> DamagedRankings => new() { "garbage", "zeros", "cut in half", "a folder", "another program's database" };

    [Theory]
    [MemberData(nameof(DamagedRankings))]
    public async Task A_damaged_local_ranking_is_kept_aside_said_once_in_the_window_and_a_fresh_one_takes_the_score(string kind)
    {
        // Makes a plain folder name: "another program's database" becomes
        // "another-programs-database".
        var data = _root.Sub(kind.Replace(' ', '-').Replace("'", ""));
        var path = RankingPath(data);
        // Stays null only for the folder case, which has no bytes to write or compare.
        byte[]? before = null;
        switch (kind)
        {
            // A repeatable pattern that wraps at 256: it starts 3, 34, 65, and i = 9 gives 282,
            // stored as 26.
            case "garbage": before = [.. Enumerable.Range(0, 6000).Select(i => (byte)(i * 31 + 3))]; break;
            case "zeros": before = new byte[16384]; break;
            case "cut in half":
                using (var store = SqliteRankingStore.ForDataFolder(data))
                    for (int i = 0; i < 200; i++)
                        await store.InsertAsync(RankingClasses.Easy, $"old {i:000}", i, InstallationKey.Create());
                var whole = File.ReadAllBytes(path);
                // The first half keeps the beginning of a real database, so unlike garbage and
                // zeros this file still starts as SQLite does.
                before = whole[..(whole.Length / 2)];
                break;
            // Creates the ranking path itself as a folder too. The inner folder is the mark by
            // which the kept copy is recognised.
            case "a folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "another program's database":
                // Without pooling, disposing the connection closes the file, so the bytes read
                // afterwards are the finished database.
                using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var create = other.CreateCommand();
                    // A sound database with a foreign table: being readable must not be enough for
                    // the game to accept it.
                    create.CommandText = "CREATE TABLE invoices (id INTEGER PRIMARY KEY, total REAL); INSERT INTO invoices VALUES (1, 9.5);";
                    create.ExecuteNonQuery();
                }
                before = File.ReadAllBytes(path);
                break;
        }
        if (before != null) File.WriteAllBytes(path, before);

        // The notice comes as the ranking is first opened, here by the name check; it passes on frames of play time.
        var script = ChallengeAndSubmit(answers: 2, newName: "Neo") +
            "until active:NoticeCard == true 10\nexpect text:NoticeText =~ \"ローカルランキングが壊れていた\"\n" +
            WindowOpened + "until active:NoticeCard == false 10\n";
        var run = await PlayAsync(script, data);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("was damaged", StringComparison.Ordinal));
        // SQLite's side files may be kept under the same prefix, so they are left out of the
        // count. Entries are listed instead of files because the kept item can be a folder.
        var kept = Assert.Single(Directory.GetFileSystemEntries(data, SqliteRankingStore.DefaultFileName + ".damaged-*"),
            p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        if (before != null) Assert.Equal(before, File.ReadAllBytes(kept));
        else Assert.True(Directory.Exists(Path.Combine(kept, "inside")));
        var mine = Assert.Single(Stored(data, RankingClasses.Normal));
        Assert.Equal(("Neo", 2), (mine.Name, mine.Score));

        // The next start finds a sound ranking: nothing more is kept aside and nothing is said.
        var again = await PlayAsync("frames 2\ntap TitleRankingButton\n" + WindowOpened, data);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.DoesNotContain("damaged", again.Stderr, StringComparison.Ordinal);
        Assert.Single(Directory.GetFileSystemEntries(data, SqliteRankingStore.DefaultFileName + ".damaged-*"),
            p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(InstallationKeyFile.FileName)]
    [InlineData(InstallationKeyFile.CopyFileName)]
    public async Task One_damaged_key_file_leaves_the_players_record_theirs_to_raise(string damaged)
    {
        var data = _root.Sub("one-key-" + damaged);
        var first = await PlayAsync(ChallengeAndSubmit(answers: 1, newName: "Neo") + WindowOpened, data);
        Assert.True(first.ExitCode == 0, first.ToString());
        // Only one of the two files is spoiled per case, so the other must supply the key.
        File.WriteAllText(Path.Combine(data, damaged), "damaged by a bad sector");

        var second = await PlayAsync(ChallengeAndSubmit(answers: 3, newName: null) + WindowOpened, data);

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.DoesNotContain("key", second.Stderr, StringComparison.Ordinal);
        // A single entry that went from 1 to 3 shows the game still held the key of the first run;
        // a new key could not have raised Neo's record.
        var mine = Assert.Single(Stored(data, RankingClasses.Normal));
        Assert.Equal(("Neo", 3), (mine.Name, mine.Score));
    }

    [Fact]
    public async Task When_both_key_files_are_lost_the_player_is_told_once_and_asked_for_a_new_name()
    {
        var data = _root.Sub("both-keys");
        var first = await PlayAsync(ChallengeAndSubmit(answers: 1, newName: "Neo") + WindowOpened, data);
        Assert.True(first.ExitCode == 0, first.ToString());
        // One file is overwritten and the other deleted, which covers both an unreadable and a
        // missing key.
        File.WriteAllText(Path.Combine(data, InstallationKeyFile.FileName), "gone");
        File.Delete(Path.Combine(data, InstallationKeyFile.CopyFileName));

        // The stored name is still Neo, but that entry belongs to the lost key, so sending it is
        // refused as a name in use. The script has to see the notice first, then the refusal, and
        // only then type a new name.
        var script = ChallengeAndSubmit(answers: 3, newName: null) +
            "until active:NoticeCard == true 10\nexpect text:NoticeText =~ \"ランキングの記録はもう変更できません\"\n" +
            "until scale:NameInputPanel == \"1,1,1\" 20\nexpect text:NameExceptionText == \"The name is already in use.\"\n" +
            "type Trinity\ntap NameConfirmButton\n" + WindowOpened;
        var second = await PlayAsync(script, data);

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Single(second.Stderr.Split('\n'), l => l.Contains("can no longer be changed", StringComparison.Ordinal));
        // Neo keeps the 1 from the first run, and the 3 stands under Trinity. The comparison also
        // fixes the order, higher score first.
        Assert.Equal([("Trinity", 3), ("Neo", 1)], Stored(data, RankingClasses.Normal).Select(r => (r.Name, r.Score)));
        Assert.Equal("Trinity", RecordsFile.Read(data)["KORV2_PLAYER_NAME"]);
    }

    [Fact]
    public async Task What_a_kill_left_half_written_is_removed_at_the_next_start()
    {
        var data = _root.Sub("leftovers");
        // Two interrupted key writes and one screenshot, whose name carries the id of the process
        // that was writing it.
        string[] orphans =
        [
            Path.Combine(data, InstallationKeyFile.FileName + ".3f2a9c.tmp"),
            Path.Combine(data, InstallationKeyFile.CopyFileName + ".77aa01.tmp"),
            Path.Combine(data, $".image.{DeadProcessId()}.partial.png"),
        ];
        foreach (var orphan in orphans) File.WriteAllText(orphan, "half written");
        // A screenshot another running copy of the game is writing right now stays.
        var inProgress = Path.Combine(data, $".image.{Environment.ProcessId}.partial.png");
        // The id is that of this test process, which is alive for the whole run, so the file has a
        // living owner.
        File.WriteAllText(inProgress, "being written");

        var run = await PlayAsync(PlayScripts.DumpAtStart, data);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.All(orphans, o => Assert.False(File.Exists(o), o));
        Assert.True(File.Exists(inProgress));
    }

    /// <summary>The id of a process that has just ended, so no screenshot can be on its way from it.</summary>
    private static int DeadProcessId()
    {
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        // Without this wait the process could still be running, and its screenshot would rightly
        // be left in place.
        gone.WaitForExit();
        return gone.Id;
    }
}
