using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Platform;

/// <summary>
/// Before the local ranking is first opened: a file damaged beyond use is kept aside under a dated name with its
/// -wal and -shm files, the store then makes a fresh one, and the player is told once. A file that is only out of
/// reach for now is left alone, so nothing that could still be read is ever moved.
/// </summary>
public sealed class LocalRankingRepair
{
    private readonly ILog _log;
    private readonly StorageNotices? _notices;
    private readonly Func<DateTime> _utcNow;

    public LocalRankingRepair(ILog log, StorageNotices? notices, Func<DateTime>? utcNow = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _notices = notices;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Where the damaged file was kept, once it was.</summary>
    public string? KeptAs { get; private set; }

    public void Run(string databasePath)
    {
        var damage = SqliteRankingFile.FindDamage(databasePath);
        if (damage == null) return;
        try
        {
            KeptAs = SqliteRankingFile.SetAside(databasePath, _utcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is; opening it fails as before and the ranking says it is unavailable.
            _log.Error($"The local ranking {databasePath} is damaged ({damage}) and could not be set aside.", e);
            return;
        }
        _log.Warn($"The local ranking {databasePath} was damaged ({damage}); it was kept as {KeptAs} and a fresh ranking was made.");
        _notices?.Post(StorageNotice.LocalRankingDamaged);
    }
}
