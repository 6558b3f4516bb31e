/*
 * Tests how an installation key is kept on disk: a main file and a copy, each able to restore the
 * other, with unreadable files moved aside under a corrupt name. Most tests load once to make both
 * files, harm them through Damage or directly, then load again and compare the key and the
 * EarlierKeyLost flag. Others cover file permissions, the lock between copies started together,
 * and leftover temporary files. Everything happens below one temporary folder, which Dispose
 * removes.
 */
using Microsoft.Extensions.Time.Testing;

namespace Kestrano.Ranking.Tests;

public sealed class InstallationKeyFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own. It is only named
    /// here: a test that writes before its first load has to create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrano-key-" + Guid.NewGuid().ToString("N"));

    private string KeyPath => Path.Combine(_folder, InstallationKeyFile.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_first_load_makes_a_key_file_only_the_user_can_read_and_later_loads_return_the_same_key()
    {
        // Neither this folder nor its parent exists yet, so the load has to create both.
        var made = InstallationKeyFile.LoadOrCreate(Path.Combine(_folder, "nested"));
        var again = InstallationKeyFile.LoadOrCreate(Path.Combine(_folder, "nested"));
        var path = Path.Combine(_folder, "nested", InstallationKeyFile.FileName);

        Assert.Equal(made, again);
        Assert.Equal(made.ToBearerToken(), File.ReadAllText(path).Trim());
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Empty(Directory.GetFiles(Path.Combine(_folder, "nested"), "*.tmp"));
    }

    /// <summary>
    /// The last case is a token one character short. No copy exists in these cases, so there is
    /// nothing to restore the key from.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a key")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh")]
    public void A_corrupt_key_file_is_kept_aside_and_a_new_key_is_made(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(KeyPath, content);

        var key = InstallationKeyFile.LoadOrCreate(_folder);

        var aside = Assert.Single(Directory.GetFiles(_folder, InstallationKeyFile.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(key, InstallationKeyFile.LoadOrCreate(_folder));
        // The second load found a good file and set nothing more aside.
        Assert.Single(Directory.GetFiles(_folder, InstallationKeyFile.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_key_file_others_could_read_is_narrowed_to_the_user()
    {
        // Unix file modes cannot be set on Windows, where the call below would throw.
        if (OperatingSystem.IsWindows())
            return;
        var key = InstallationKeyFile.LoadOrCreate(_folder);
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal(key, InstallationKeyFile.LoadOrCreate(_folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
    }

    [Fact]
    public void Copies_starting_together_end_up_with_one_key()
    {
        for (var round = 0; round < 20; round++)
        {
            // A new folder for each round, since the race is only there while no key exists.
            var folder = Path.Combine(_folder, round.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The barrier opens once all eight have arrived, so its count must match the degree of
            // parallelism; with fewer workers the first would wait for ever.
            using var start = new Barrier(8);
            var keys = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8)
                .Select(_ => { start.SignalAndWait(); return InstallationKeyFile.LoadOrCreate(folder); }).ToList();

            Assert.All(keys, k => Assert.Equal(keys[0], k));
            Assert.Equal(keys[0], InstallationKeyFile.LoadOrCreate(folder));
            // No copy took another's unfinished file for a corrupt one.
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        }
    }

    // The wait is ten seconds of the clock the caller gives, not of sleeping: here every look at the clock moves
    // it on a second, so the copy that never gets the lock gives up after ten looks.
    [Fact]
    public void A_lock_another_copy_holds_past_the_wait_is_given_up_after_ten_seconds_of_the_given_clock()
    {
        Directory.CreateDirectory(_folder);
        // FileShare.None keeps the lock file from being opened again for as long as this stream
        // lives.
        using var held = new FileStream(KeyPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var clock = new FakeTimeProvider { AutoAdvanceAmount = TimeSpan.FromSeconds(1) };
        var start = clock.GetUtcNow();

        Assert.Throws<IOException>(() => InstallationKeyFile.Load(_folder, clock));

        // Reading the clock moves it, this line's read included, so the range leaves three seconds
        // above the ten.
        Assert.InRange(clock.GetUtcNow() - start, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(13));
        Assert.False(File.Exists(KeyPath));
    }

    private string CopyPath => Path.Combine(_folder, InstallationKeyFile.CopyFileName);

    /// <summary>Ways one of the two files can be lost: gone, emptied, garbage, a folder, or a token changed by one character.</summary>
    public static TheoryData<string, string> OneCopyDamaged()
    {
        // Two files times five kinds of damage give ten rows.
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "main", "copy" })
            foreach (var damage in new[] { "deleted", "emptied", "garbage", "folder", "one character changed" })
                data.Add(file, damage);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneCopyDamaged))]
    public void One_damaged_file_is_restored_from_the_other_and_the_key_is_kept(string file, string damage)
    {
        var key = InstallationKeyFile.LoadOrCreate(_folder);
        Assert.True(File.Exists(CopyPath));
        Damage(file == "main" ? KeyPath : CopyPath, damage);

        var load = InstallationKeyFile.Load(_folder);

        // The main file holds just the token, so one changed character there reads as a different
        // key; the old key must still win, with the help of the copy.
        Assert.Equal(key, load.Key);
        Assert.False(load.EarlierKeyLost);
        Assert.Equal(key.ToBearerToken(), File.ReadAllText(KeyPath).Trim());
        // Both files are whole again: losing the other one now still keeps the key.
        File.Delete(file == "main" ? CopyPath : KeyPath);
        Assert.Equal(key, InstallationKeyFile.Load(_folder).Key);
    }

    [Fact]
    public void When_both_files_are_lost_a_new_key_is_made_said_once_and_the_old_files_are_kept()
    {
        var key = InstallationKeyFile.LoadOrCreate(_folder);
        Damage(KeyPath, "garbage");
        Damage(CopyPath, "one character changed");

        var load = InstallationKeyFile.Load(_folder);

        Assert.True(load.EarlierKeyLost);
        Assert.NotEqual(key, load.Key);
        Assert.Single(Directory.GetFiles(_folder, InstallationKeyFile.FileName + ".corrupt-*"));
        Assert.Single(Directory.GetFiles(_folder, InstallationKeyFile.CopyFileName + ".corrupt-*"));
        // The loss is reported by one load only: the next returns the same new key with the flag
        // false.
        Assert.Equal(new InstallationKeyLoad(load.Key, false), InstallationKeyFile.Load(_folder));
    }

    [Fact]
    public void A_first_start_and_a_key_file_of_an_older_game_are_not_a_lost_key()
    {
        Assert.False(InstallationKeyFile.Load(_folder).EarlierKeyLost);
        var older = InstallationKey.Create();
        File.WriteAllText(KeyPath, older.ToBearerToken() + "\n");
        // The load above made a copy of a different key. Without this delete the folder would hold
        // two keys that disagree, not the single file of an older game.
        File.Delete(CopyPath);

        Assert.Equal(new InstallationKeyLoad(older, false), InstallationKeyFile.Load(_folder));
        Assert.True(File.Exists(CopyPath));
    }

    [Fact]
    public void Temporary_files_a_kill_left_behind_are_removed_and_nothing_else()
    {
        var key = InstallationKeyFile.LoadOrCreate(_folder);
        string[] orphans = [KeyPath + ".0123abcd.tmp", CopyPath + ".4567ef.tmp"];
        foreach (var orphan in orphans) File.WriteAllText(orphan, "half a key");
        // Shares the .tmp ending but not the key file's name in front, so the ending alone must
        // not decide what is removed.
        var unrelated = Path.Combine(_folder, "notes.tmp");
        File.WriteAllText(unrelated, "not ours");

        InstallationKeyFile.RemoveOrphans(_folder);

        Assert.All(orphans, o => Assert.False(File.Exists(o), o));
        Assert.True(File.Exists(unrelated));
        Assert.Equal(key, InstallationKeyFile.LoadOrCreate(_folder));
    }

    /// <summary>
    /// The names must match those in OneCopyDamaged, as an unknown one leaves the file untouched.
    /// </summary>
    private static void Damage(string path, string how)
    {
        switch (how)
        {
            case "deleted": File.Delete(path); break;
            case "emptied": File.WriteAllBytes(path, []); break;
            case "garbage": File.WriteAllBytes(path, [0x00, 0xFF, 0x13, 0x37]); break;
            // The file has to go first, because a folder cannot be created under a name a file
            // still has.
            case "folder": File.Delete(path); Directory.CreateDirectory(path); break;
            case "one character changed":
                var text = File.ReadAllText(path).ToCharArray();
                // The first character of a token carries six whole bits: any other letter still parses as a key.
                text[0] = text[0] == 'A' ? 'B' : 'A';
                File.WriteAllText(path, new string(text));
                break;
        }
    }
}
