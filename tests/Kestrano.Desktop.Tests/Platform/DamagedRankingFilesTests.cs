/*
 * Damages the ranking database or the installation's key files, opens the ranking through
 * RankingStores.Create, and checks what still works and what the player is told. A damaged
 * database is moved aside and an empty one takes its place; a damaged key file is made good by its
 * copy while that one is sound. The first store is disposed before its files are inspected or
 * overwritten, as when the game is closed and started again. The last test sets two installations
 * side by side and tells the reasons for a refused save apart.
 */
using Kestrano.Desktop.Platform;
using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Platform;

/// <summary>The local ranking's files as a player's machine may leave them, through the store the game plays on.</summary>
public class DamagedRankingFilesTests
{
    private static string DatabasePath(StoreFolder folder) => Path.Combine(folder.DataDir, SqliteRankingStore.DefaultFileName);

    [Theory]
    [InlineData("garbage")]
    [InlineData("zeros")]
    [InlineData("a folder")]
    [InlineData("another program's database")]
    [InlineData("a pipe")]
    public void A_damaged_ranking_is_kept_aside_with_its_logs_a_fresh_one_works_and_the_player_is_told_once(string kind)
    {
        using var folder = new StoreFolder();
        var path = DatabasePath(folder);
        switch (kind)
        {
            case "garbage": File.WriteAllBytes(path, [.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 13 + 7))]); break;
            case "zeros": File.WriteAllBytes(path, new byte[4096]); break;
            // The inner folder makes it non-empty, so it cannot be cleared away as an empty
            // directory and has to be moved whole.
            case "a folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "a pipe":
                // Windows has no mkfifo, so there the case ends without checking anything.
                if (OperatingSystem.IsWindows()) return;
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!) mkfifo.WaitForExit();
                break;
            case "another program's database":
                // Without pooling, disposing the connection really closes the file, so that
                // nothing here holds it when the store opens it.
                using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var create = other.CreateCommand();
                    // This is a sound SQLite file with a table of the ranking's own name but other
                    // columns, so it does not show up as corrupt; only its layout gives it away.
                    create.CommandText = "CREATE TABLE ranking_records (title TEXT); PRAGMA user_version = 2;";
                    create.ExecuteNonQuery();
                }
                break;
        }
        // These must move along with the database. Left behind, they would lie beside the fresh
        // database under the names SQLite expects for its own log and index.
        if (kind is "garbage" or "zeros")
        {
            File.WriteAllBytes(path + "-wal", [1, 2, 3]);
            File.WriteAllBytes(path + "-shm", [4, 5]);
        }
        var notices = new StorageNotices();

        using (var cloud = RankingStores.Create(null, folder.DataDir, folder.Log, folder.Engine.MainThread, notices))
        {
            // The fresh ranking must first read as empty, then take a record and count it.
            Assert.Equal((null, 0L), folder.Count(cloud, new CloudQuery("HiScore_Easy")));
            Assert.Null(folder.Save(cloud, StoreFolder.NewRecord("HiScore_Easy", "me", 3)));
            Assert.Equal(1L, folder.Count(cloud, new CloudQuery("HiScore_Easy")).Count);
        }

        // The moved logs carry the kept name plus their suffix and match the pattern too. The
        // filter drops them, so Single counts just the database.
        var kept = Assert.Single(Directory.GetFileSystemEntries(folder.DataDir, SqliteRankingStore.DefaultFileName + ".damaged-*"),
            p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(kind == "a folder", Directory.Exists(kept));
        if (kind is "garbage" or "zeros")
        {
            Assert.Equal([1, 2, 3], File.ReadAllBytes(kept + "-wal"));
            // The -shm is only SQLite's index of the log, which a reader under its locks may rebuild; it goes along.
            Assert.True(File.Exists(kept + "-shm"));
        }
        Assert.True(notices.TryTake(out var notice));
        Assert.Equal(StorageNotice.LocalRankingDamaged, notice);
        // The first take empties the notices, so a second one proves the player is told only once.
        Assert.False(notices.TryTake(out _));
        Assert.Single(folder.Log.Entries, e => e.Message.Contains("was damaged", StringComparison.Ordinal));

        // The next start finds a sound ranking and has nothing to say.
        var later = new StorageNotices();
        // The count of 1 is the record saved above, so the fresh file survived the restart and was
        // not set aside in turn.
        using (var cloud = RankingStores.Create(null, folder.DataDir, folder.Log, folder.Engine.MainThread, later))
            Assert.Equal(1L, folder.Count(cloud, new CloudQuery("HiScore_Easy")).Count);
        Assert.False(later.TryTake(out _));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void One_damaged_key_file_keeps_the_players_records_changeable_and_two_say_so_once(int damaged)
    {
        using var folder = new StoreFolder();
        // The first run stores a record under the installation's key and closes before the key
        // files are overwritten.
        using (var cloud = RankingStores.Create(null, folder.DataDir, folder.Log, folder.Engine.MainThread))
            Assert.Null(folder.Save(cloud, StoreFolder.NewRecord("HiScore_Hard", "me", 3)));
        File.WriteAllText(Path.Combine(folder.DataDir, InstallationKeyFile.FileName), "garbage");
        if (damaged == 2) File.WriteAllText(Path.Combine(folder.DataDir, InstallationKeyFile.CopyFileName), "garbage too");
        var notices = new StorageNotices();

        using var restarted = RankingStores.Create(null, folder.DataDir, folder.Log, folder.Engine.MainThread, notices);
        // Reading works in both cases, even with the key lost.
        var mine = Assert.Single(folder.Find(restarted, new CloudQuery("HiScore_Hard")).Records);
        mine["Score"] = 4;
        // The found record carries its id, so this is an update, which only the key that made the
        // record may do. One damaged file leaves the copy to supply that key; with both damaged
        // the store can no longer prove ownership.
        var error = folder.Save(restarted, mine);

        if (damaged == 1)
        {
            Assert.Null(error);
            Assert.False(notices.TryTake(out _));
        }
        else
        {
            Assert.Equal(CloudErrorKind.Forbidden, error?.Kind);
            Assert.True(notices.TryTake(out var notice));
            Assert.Equal(StorageNotice.RankingKeyLost, notice);
        }
    }

    [Fact]
    public void A_save_refused_because_another_installation_holds_the_name_or_its_record_says_which()
    {
        using var folder = new StoreFolder();
        var first = folder.Installation();
        var second = folder.Installation();
        Assert.Null(folder.Save(first, StoreFolder.NewRecord("HiScore_Easy", "Neo", 3)));

        // HiScore_Normal holds no Neo yet, but a name belongs to its installation across classes,
        // so this is NameTaken.
        var insert = folder.Save(second, StoreFolder.NewRecord("HiScore_Normal", "Neo", 5));
        var theirs = Assert.Single(folder.Find(second, new CloudQuery("HiScore_Easy")).Records);
        theirs["Score"] = 9;
        var update = folder.Save(second, theirs);
        // The name is free and no record is touched, which leaves the unknown class as the reason.
        var invalid = folder.Save(second, StoreFolder.NewRecord("HiScore_Nowhere", "Trinity", 5));

        Assert.Equal(CloudErrorKind.NameTaken, insert?.Kind);
        Assert.Equal(CloudErrorKind.Forbidden, update?.Kind);
        Assert.Equal(CloudErrorKind.Refused, invalid?.Kind);
    }
}
