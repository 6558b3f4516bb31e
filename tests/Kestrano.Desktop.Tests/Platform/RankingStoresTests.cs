/*
 * Checks how RankingStores.Create picks a ranking store from an optional address: null gives a
 * SQLite store in the data folder, an http address gives a remote one, and other addresses are
 * refused. The tests drive the result through StoreFolder, whose helpers wait for a request and
 * then run a frame to deliver its completion.
 */
using Kestrano.Desktop.Platform;
using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Platform;

public class RankingStoresTests
{
    [Fact]
    public void The_local_ranking_lives_in_the_data_folder_with_an_owner_only_key_file_made_on_the_first_save()
    {
        using var folder = new StoreFolder();
        using var cloud = RankingStores.Create(null, folder.DataDir, folder.Log, folder.Engine.MainThread);
        var keyFile = Path.Combine(folder.DataDir, InstallationKeyFile.FileName);

        Assert.True(cloud.Reachable);
        // A count on an empty store succeeds with zero and no error; being only a read, it must
        // not create the key file, which the next line checks.
        Assert.Equal((null, 0L), folder.Count(cloud, new CloudQuery("HiScore_Easy")));
        Assert.False(File.Exists(keyFile));

        Assert.Null(folder.Save(cloud, StoreFolder.NewRecord("HiScore_Easy", "me", 3)));

        Assert.True(File.Exists(Path.Combine(folder.DataDir, SqliteRankingStore.DefaultFileName)));
        Assert.True(File.Exists(keyFile));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));
        // The key is trimmed so that trailing whitespace in the file cannot hide a match when the
        // log messages are searched for it.
        var token = File.ReadAllText(keyFile).Trim();
        Assert.DoesNotContain(folder.Log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));

        // The same folder is the same installation after a restart: its record can still be changed.
        using var restarted = RankingStores.Create(null, folder.DataDir, folder.Log, folder.Engine.MainThread);
        var mine = Assert.Single(folder.Find(restarted, new CloudQuery("HiScore_Easy")).Records);
        mine["Score"] = 4;
        Assert.Null(folder.Save(restarted, mine));
    }

    /// <summary>
    /// The last case matters because on Unix .NET parses a rooted path as an absolute file URI, so
    /// the scheme has to be checked, not just that the address is absolute.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    [InlineData("/v1/classes")]
    public void A_ranking_address_other_than_http_or_https_is_refused(string url)
    {
        using var folder = new StoreFolder();
        // The refusal comes from Create itself, before any request is made.
        Assert.Throws<ArgumentException>(() => RankingStores.Create(url, folder.DataDir, folder.Log, folder.Engine.MainThread));
    }

    [Fact]
    public void A_server_that_does_not_answer_gives_an_error_not_a_crash()
    {
        using var folder = new StoreFolder();
        // Port 9 on loopback: nothing listens there, so the connection is refused at once.
        using var cloud = RankingStores.Create("http://127.0.0.1:9/", folder.DataDir, folder.Log, folder.Engine.MainThread);

        // Reachable is true even with no server listening, so it does not probe the address; the
        // failure only arrives as the error of each request.
        Assert.True(cloud.Reachable);
        Assert.NotNull(folder.Count(cloud, new CloudQuery("HiScore_Easy")).Error);
        Assert.NotNull(folder.Save(cloud, StoreFolder.NewRecord("HiScore_Easy", "me", 3)));
    }
}
