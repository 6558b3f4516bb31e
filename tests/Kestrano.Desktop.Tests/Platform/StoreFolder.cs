using Kestrano.Desktop.Platform;
using Kestrano.Game.Platform;
using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Platform;

/// <summary>
/// A data folder in the temp directory with the embedded ranking store in it, and an engine whose main thread the
/// completions are posted to.
/// </summary>
public sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        DataDir = Directory.CreateTempSubdirectory("kestrano-ranking-").FullName;
        Engine = new Engine(GameCanvas.Size, Log);
        Database = SqliteRankingStore.ForDataFolder(DataDir);
    }

    public string DataDir { get; }
    public MemoryLog Log { get; } = new();
    public Engine Engine { get; }
    public SqliteRankingStore Database { get; }

    /// <summary>An installation on this folder's store with a key of its own.</summary>
    public RankingCloudStore Installation(InstallationKey? key = null)
    {
        var k = key ?? InstallationKey.Create();
        return new RankingCloudStore(Database, () => k, Engine.MainThread, Log);
    }

    /// <summary>Waits for the requests of <paramref name="cloud"/> to come back, then runs a frame to deliver them.</summary>
    public void Deliver(RankingCloudStore cloud)
    {
        Assert.True(SpinWait.SpinUntil(() => cloud.InFlight == 0, TimeSpan.FromSeconds(10)), "The ranking store did not answer.");
        Engine.Frame(1 / 60.0);
    }

    public T Await<T>(RankingCloudStore cloud, Action<Action<T>> start)
    {
        T? result = default;
        bool done = false;
        start(r => { result = r; done = true; });
        Deliver(cloud);
        Assert.True(done, "The completion was not delivered on the main thread.");
        return result!;
    }

    public CloudError? Save(RankingCloudStore cloud, CloudRecord record) => Await<CloudError?>(cloud, k => cloud.Save(record, e => k(e)));

    public (CloudError? Error, long Count) Count(RankingCloudStore cloud, CloudQuery query) =>
        Await<(CloudError?, long)>(cloud, k => cloud.Count(query, (e, n) => k((e, n))));

    public (CloudError? Error, IReadOnlyList<CloudRecord> Records) Find(RankingCloudStore cloud, CloudQuery query) =>
        Await<(CloudError?, IReadOnlyList<CloudRecord>)>(cloud, k => cloud.Find(query, (e, r) => k((e, r))));

    /// <summary>What the store holds, read straight from it (the store runs its work on the thread pool).</summary>
    public long StoredCount(string className) => Database.CountAsync(className, null).GetAwaiter().GetResult();

    public int StoredScore(string className, string name) =>
        Database.FindAsync(className, name, false, null).GetAwaiter().GetResult().Single().Score;

    public static CloudRecord NewRecord(string className, string name, object score)
    {
        var r = new CloudRecord(className);
        r["Name"] = name;
        r["Score"] = score;
        return r;
    }

    public void Dispose()
    {
        Database.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
