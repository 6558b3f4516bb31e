/*
 * Checks both halves of handling a bad ranking file. FindDamage must give a reason for anything
 * that can never be the ranking, and null for a file that is one or can become one, even while it
 * is being written. SetAside must move the file and its log files to a free name without
 * overwriting an earlier one. The last test joins the two in the store's BeforeFirstOpen hook,
 * which has to run before SQLite touches the file.
 */
namespace Kestrano.Ranking.Tests;

/// <summary>Which ranking files are damaged beyond use, and how a damaged one is kept aside.</summary>
public sealed class SqliteRankingFileTests() : SqliteFolderTest("kestrano-damage-")
{
    private readonly InstallationKey _me = InstallationKey.Create();

    /// <summary>A ranking of a few hundred records, closed, so that it spans many pages and has no log left.</summary>
    private async Task<byte[]> MakeRankingAsync()
    {
        // The store must be closed before the bytes are read, because until then records may sit
        // only in the log.
        using (var store = SqliteRankingStore.ForDataFolder(Folder))
            for (int i = 0; i < 200; i++)
                await store.InsertAsync(RankingClasses.Easy, $"player {i:000}", i, _me);
        return File.ReadAllBytes(DatabasePath);
    }

    /// <summary>
    /// Each text is also the key of the switch in the test. A kind added here without a case there
    /// would leave no file at all, which counts as sound, so the test would fail.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "garbage", "zeros", "cut in half", "a folder", "another program's tables",
        "our version number on another program's tables", "a newer version number on another program's tables",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public async Task A_file_that_can_never_be_the_ranking_is_found_damaged(string kind)
    {
        Directory.CreateDirectory(Folder);
        switch (kind)
        {
            case "garbage":
                // The cast keeps the low byte, so the bytes run 11, 48, 85 and so on, and never
                // start like an SQLite header.
                File.WriteAllBytes(DatabasePath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11))]);
                break;
            case "zeros":
                // Zeros are damage although an empty file is not: there is content, but no SQLite
                // header.
                File.WriteAllBytes(DatabasePath, new byte[8192]);
                break;
            case "cut in half":
                var whole = await MakeRankingAsync();
                // The header survives the cut, so the damage shows only in the pages that are
                // missing behind it.
                File.WriteAllBytes(DatabasePath, whole[..(whole.Length / 2)]);
                break;
            case "a folder":
                // Creating the inner folder turns the database path itself into a folder, and one
                // that is not empty.
                Directory.CreateDirectory(Path.Combine(DatabasePath, "inside"));
                break;
            case "another program's tables":
                await ExecuteAsync("CREATE TABLE users (id INTEGER PRIMARY KEY, email TEXT); INSERT INTO users VALUES (1, 'a@b');");
                break;
            case "our version number on another program's tables":
                // Both the table name and the version number look right here; only the columns
                // give it away.
                await ExecuteAsync("CREATE TABLE ranking_records (id INTEGER PRIMARY KEY, title TEXT); PRAGMA user_version = 3;");
                break;
            case "a newer version number on another program's tables":
                // The same version 40 is accepted below on real ranking tables, so a high number
                // alone must not decide either way.
                await ExecuteAsync("CREATE TABLE notes (id INTEGER PRIMARY KEY); PRAGMA user_version = 40;");
                break;
        }

        Assert.NotNull(SqliteRankingFile.FindDamage(DatabasePath));
    }

    /// <summary>A pipe with no writer: SQLite would wait for its first bytes for ever, so the look runs on a thread of its own.</summary>
    [Fact]
    public void A_pipe_in_the_files_place_is_found_damaged_without_blocking()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Folder);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", DatabasePath)) mkfifo.WaitForExit();
        string? damage = null;
        // A background thread cannot keep the test process alive if the look does block; Join then
        // returns false after a minute and the test fails.
        var looking = new Thread(() => damage = SqliteRankingFile.FindDamage(DatabasePath)) { IsBackground = true };
        looking.Start();
        Assert.True(looking.Join(TimeSpan.FromSeconds(60)), "looking at the pipe blocked");
        Assert.NotNull(damage);
    }

    /// <summary>
    /// "no file" has no case in the test: the empty folder is all it needs.
    /// </summary>
    public static TheoryData<string> Sound => new() { "no file", "an empty file", "a ranking", "a newer game's ranking", "a ranking in use, its writes in the log" };

    [Theory]
    [MemberData(nameof(Sound))]
    public async Task A_file_that_is_or_can_become_the_ranking_is_left_alone(string kind)
    {
        Directory.CreateDirectory(Folder);
        switch (kind)
        {
            case "an empty file":
                File.WriteAllBytes(DatabasePath, []);
                break;
            case "a ranking":
                await MakeRankingAsync();
                break;
            case "a newer game's ranking":
                await MakeRankingAsync();
                await ExecuteAsync("PRAGMA user_version = 40;");
                break;
        }

        if (kind == "a ranking in use, its writes in the log")
        {
            // The store stays open during the look, because closing its last connection would copy
            // the log into the database file and remove it.
            using var store = SqliteRankingStore.ForDataFolder(Folder);
            await store.InsertAsync(RankingClasses.Easy, "me", 1, _me);
            Assert.True(new FileInfo(DatabasePath + "-wal").Length > 0);
            var log = File.ReadAllBytes(DatabasePath + "-wal");
            Assert.Null(SqliteRankingFile.FindDamage(DatabasePath));
            // Looking left the log as it was.
            Assert.Equal(log, File.ReadAllBytes(DatabasePath + "-wal"));
            return;
        }

        Assert.Null(SqliteRankingFile.FindDamage(DatabasePath));
    }

    /// <summary>Another copy of the game writing and taking its log in while this one looks must never look damaged.</summary>
    [Fact]
    public async Task A_ranking_written_while_it_is_looked_at_is_never_found_damaged()
    {
        await MakeRankingAsync();
        using var store = SqliteRankingStore.ForDataFolder(Folder);
        var writing = Task.Run(async () =>
        {
            for (int i = 0; i < 300; i++)
                await store.InsertAsync(RankingClasses.Hard, $"new {i:000}", i, _me);
        });
        var verdicts = new List<string?>();
        while (!writing.IsCompleted)
            verdicts.Add(await Task.Run(() => SqliteRankingFile.FindDamage(DatabasePath)));
        // IsCompleted is also true for a failed task, so this await is what brings a failed write
        // to light.
        await writing;

        // Assert.All passes on an empty list, so the test has to prove first that at least one
        // look took place.
        Assert.NotEmpty(verdicts);
        Assert.All(verdicts, Assert.Null);
        Assert.Equal(300, await store.CountAsync(RankingClasses.Hard, null));
    }

    [Fact]
    public async Task The_damaged_file_is_kept_aside_with_its_log_files_under_one_dated_name()
    {
        Directory.CreateDirectory(Folder);
        var parts = new Dictionary<string, byte[]> { [""] = [1, 2, 3], ["-wal"] = [4, 5], ["-shm"] = [6] };
        foreach (var (suffix, bytes) in parts) await File.WriteAllBytesAsync(DatabasePath + suffix, bytes);
        // This file already holds the name that the time passed below would give, which forces
        // SetAside on to the "-1" suffix.
        File.WriteAllBytes(DatabasePath + ".damaged-20261224153000", [9]);

        var aside = SqliteRankingFile.SetAside(DatabasePath, new DateTime(2026, 12, 24, 15, 30, 0, DateTimeKind.Utc));

        Assert.Equal(DatabasePath + ".damaged-20261224153000-1", aside);
        // The suffix stays at the very end of the new name, where SQLite looks for the log that
        // belongs to a database file.
        foreach (var (suffix, bytes) in parts)
        {
            Assert.False(Path.Exists(DatabasePath + suffix));
            Assert.Equal(bytes, File.ReadAllBytes(aside + suffix));
        }
        Assert.Equal([9], File.ReadAllBytes(DatabasePath + ".damaged-20261224153000"));
    }

    [Fact]
    public async Task A_store_told_to_look_first_opens_afresh_where_the_damaged_file_was()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(DatabasePath, new byte[8192]);
        var looked = new List<string>();
        using var store = new SqliteRankingStore(DatabasePath)
        {
            BeforeFirstOpen = path =>
            {
                looked.Add(path);
                if (SqliteRankingFile.FindDamage(path) != null) SqliteRankingFile.SetAside(path, DateTime.UtcNow);
            },
        };

        Assert.Equal(0, await store.CountAsync(RankingClasses.Hard, null));
        await store.InsertAsync(RankingClasses.Hard, "me", 3, _me);
        Assert.Equal(1, await store.CountAsync(RankingClasses.Hard, null));
        // The hook ran once for three calls on the store, so it belongs to the first open and not
        // to each operation.
        Assert.Equal([DatabasePath], looked);
        Assert.Single(Directory.GetFiles(Folder, SqliteRankingStore.DefaultFileName + ".damaged-*"));
    }
}
