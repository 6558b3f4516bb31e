using System.Net.NetworkInformation;
using Kestrano.Ranking;
using Kestrano.Runtime;
using Kestrano.Verification;

namespace Kestrano.Desktop.Platform;

/// <summary>Chooses the ranking the game plays against: the embedded store of the data folder, or a ranking server.</summary>
public static class RankingStores
{
    /// <summary>
    /// With no <paramref name="rankingUrl"/> (<c>--ranking local</c>, the default) the ranking is the SQLite file of
    /// the data folder, always reachable; with one (<c>--ranking-url</c>) it is that server, reachable while a network
    /// is up (always for a server on this machine). Either way this installation's key lives in its own file in the
    /// data folder, made on the first save.
    /// </summary>
    /// <exception cref="ArgumentException">The address is not an absolute http or https address.</exception>
    /// <param name="notices">Where to say that every copy of the installation key was lost (and, for the local
    /// ranking, that its file was damaged and made afresh); null when no one is told.</param>
    public static RankingCloudStore Create(string? rankingUrl, string dataDir, ILog log, MainThreadQueue mainThread, StorageNotices? notices = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(mainThread);
        // Not cached when it fails, so a data folder that becomes writable again is used again.
        var key = new Lazy<InstallationKey>(() => LoadKey(dataDir, log, notices), LazyThreadSafetyMode.PublicationOnly);

        if (rankingUrl is null)
        {
            var repair = new LocalRankingRepair(log, notices);
            var local = new SqliteRankingStore(Path.Combine(dataDir, SqliteRankingStore.DefaultFileName)) { BeforeFirstOpen = repair.Run };
            // The embedded ranking proves scores by their replays as a ranking server does, on one worker of its own.
            var verifier = new ReplayVerifier(new VerificationOptions { Workers = 1, QueueLength = 4 });
            return new RankingCloudStore(new VerifyingRankingStore(local, verifier), () => key.Value, mainThread, log);
        }

        if (!Uri.TryCreate(rankingUrl, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The ranking address must be an absolute http or https address.", nameof(rankingUrl));
        return ForServer(server, () => key.Value, mainThread, log);
    }

    private static InstallationKey LoadKey(string dataDir, ILog log, StorageNotices? notices)
    {
        var load = InstallationKeyFile.Load(dataDir);
        if (load.EarlierKeyLost)
        {
            log.Warn($"Both copies of the installation key in {dataDir} were damaged; a new key was made, and the ranking entries saved under the old one can no longer be changed.");
            notices?.Post(StorageNotice.RankingKeyLost);
        }
        return load.Key;
    }

    // Apart, so that the HTTP stack is loaded only by a game that plays against a server.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static RankingCloudStore ForServer(Uri server, Func<InstallationKey> key, MainThreadQueue mainThread, ILog log) =>
        new(new HttpRankingStore(server), key, mainThread, log, () => NetworkUp(server));

    /// <summary>
    /// A server on this machine needs no network. Otherwise ask whether any interface other than loopback is up:
    /// cheap, never blocks, and a server that is down still fails the request itself with the same error message.
    /// </summary>
    private static bool NetworkUp(Uri server) => server.IsLoopback || NetworkInterface.GetIsNetworkAvailable();
}
