using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Platform;

/// <summary>
/// The game's cloud store on a ranking store: each request runs off the main thread and its completion is posted
/// back to it. Whatever goes wrong on the way becomes a <see cref="CloudError"/> for the caller; nothing is thrown.
/// A record's object id is the store's id; saving a record without one inserts it under this installation's key,
/// saving one with an id updates its score, which the store allows only to the installation that inserted it.
/// A best score whose record carries a replay (<see cref="ICloudReplayStore.ReplayField"/>) goes with its replay to a
/// store that keeps them; found records say whether their score is verified.
/// </summary>
public sealed class RankingCloudStore : ICloudBestScoreStore, ICloudTicketStore, IDisposable
{
    private const string NameField = "Name";
    private const string ScoreField = "Score";
    private const string FailedMessage = "The ranking store failed.";

    private readonly IRankingStore _store;
    private readonly Func<InstallationKey> _installationKey;
    private readonly MainThreadQueue _mainThread;
    private readonly ILog _log;
    private readonly Func<bool> _reachable;
    private int _inFlight;

    /// <param name="installationKey">This installation's key; asked for off the main thread, only when saving.</param>
    /// <param name="reachable">Whether the store can be reached at all; null for always.</param>
    public RankingCloudStore(IRankingStore store, Func<InstallationKey> installationKey, MainThreadQueue mainThread, ILog log, Func<bool>? reachable = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _installationKey = installationKey ?? throw new ArgumentNullException(nameof(installationKey));
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _reachable = reachable ?? (() => true);
    }

    public bool Reachable
    {
        get
        {
            try { return _reachable(); }
            catch (Exception e)
            {
                _log.Warn($"The ranking's reachability could not be checked: {e.GetType().Name}.");
                return false;
            }
        }
    }

    /// <summary>Requests whose completion has not been posted to the main thread yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public void Count(CloudQuery query, Action<CloudError?, long> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var (q, refused) = Snapshot(query);
        Run("count", async () =>
        {
            if (refused != null) throw refused;
            return q.Name is NoMatch ? 0L : await _store.CountAsync(q.ClassName, q.Name).ConfigureAwait(false);
        }, (error, count) => completed(error, count), 0L);
    }

    public void Find(CloudQuery query, Action<CloudError?, IReadOnlyList<CloudRecord>> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        var (q, refused) = Snapshot(query);
        Run("find", async () =>
        {
            if (refused != null) throw refused;
            if (q.Name is NoMatch) return (IReadOnlyList<CloudRecord>)Array.Empty<CloudRecord>();
            var found = await _store.FindAsync(q.ClassName, q.Name, q.ByScore, q.Limit).ConfigureAwait(false);
            var records = new CloudRecord[found.Count];
            for (int i = 0; i < found.Count; i++) records[i] = ToCloud(found[i], q.ClassName);
            return records;
        }, (error, records) => completed(error, records), Array.Empty<CloudRecord>());
    }

    public void Save(CloudRecord record, Action<CloudError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        // Read on the caller's thread: the game may change the record again before the request runs.
        string? className = record?.ClassName;
        string? id = record?.ObjectId;
        string name = record?.ReadString(NameField) ?? string.Empty;
        object? scoreValue = record?[ScoreField];
        Run("save", async () =>
        {
            if (record is null || className is null) throw new RankingException(RankingErrorKind.Invalid, "There is no record to save.");
            int score = ReadScore(scoreValue);
            var key = _installationKey();
            return id is null
                ? await _store.InsertAsync(className, name, score, key).ConfigureAwait(false)
                : await _store.UpdateScoreAsync(className, id, score, key).ConfigureAwait(false);
        }, (error, stored) =>
        {
            // A record inserted here can be saved again, as an update of the stored one.
            if (error is null && stored is not null && record is not null && id is null) record.ObjectId = stored.Id;
            completed(error);
        }, null);
    }

    /// <summary>
    /// One best-score request, with the record's replay when it carries one and the store keeps replays. What a
    /// ranking server of an older version lacks, its client makes up for.
    /// </summary>
    public void SaveBest(CloudRecord record, Action<CloudError?, CloudRecord?, bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        string? className = record?.ClassName;
        string name = record?.ReadString(NameField) ?? string.Empty;
        object? scoreValue = record?[ScoreField];
        var replay = record?[ICloudReplayStore.ReplayField] is byte[] bytes ? bytes.ToArray() : null;
        var ticket = record?[ICloudTicketStore.TicketField] as string;
        Run("best", async () =>
        {
            if (record is null || className is null) throw new RankingException(RankingErrorKind.Invalid, "There is no record to save.");
            int score = ReadScore(scoreValue);
            var key = _installationKey();
            return replay is not null && _store is ITicketedReplayStore ticketed
                ? await ticketed.SubmitBestWithTicketAsync(className, name, score, replay, ticket, key).ConfigureAwait(false)
                : replay is not null && _store is IRankingReplayStore proven
                ? await proven.SubmitBestWithReplayAsync(className, name, score, replay, key).ConfigureAwait(false)
                : await _store.SubmitBestAsync(className, name, score, key).ConfigureAwait(false);
        }, (error, best) => completed(error, best is null ? null : ToCloud(best.Record, best.Record.ClassName), best?.Written ?? false), null);
    }

    public bool IssuesTickets => _store is ITicketedReplayStore { IssuesTickets: true } && !_ticketsMissing;

    private volatile bool _ticketsMissing;

    /// <summary>A course from the ranking server; a server without them (an older version) is not asked again.</summary>
    public void RequestTicket(string className, Action<CloudError?, CloudTicket?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Run("challenge", async () =>
        {
            if (_store is not ITicketedReplayStore ticketed || className is null)
                throw new RankingException(RankingErrorKind.NotSupported, "The ranking hands out no courses.");
            try
            {
                var issued = await ticketed.IssueTicketAsync(className, _installationKey()).ConfigureAwait(false);
                return new CloudTicket(issued.Seed, issued.Ticket);
            }
            catch (RankingException e) when (e.Kind == RankingErrorKind.NotSupported)
            {
                _ticketsMissing = true;
                throw;
            }
        }, (error, ticket) => completed(error, ticket), null);
    }

    public void LoadReplay(string className, string objectId, Action<CloudError?, byte[]?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        Run("replay", async () =>
        {
            if (className is null || string.IsNullOrEmpty(objectId)) throw new RankingException(RankingErrorKind.NotFound, "No such record.");
            if (_store is not IRankingReplayStore replays) throw new RankingException(RankingErrorKind.NotFound, "The ranking keeps no replays.");
            return await replays.GetReplayAsync(className, objectId).ConfigureAwait(false)
                ?? throw new RankingException(RankingErrorKind.NotFound, "The record keeps no replay.");
        }, (error, bytes) => completed(error, bytes), null);
    }

    public void Dispose()
    {
        if (_store is IDisposable disposable) disposable.Dispose();
    }

    /// <summary>Marks a query whose name filters contradict each other: no record can match it.</summary>
    private const string NoMatch = "\u0000no match";

    /// <summary>
    /// Reads the query on the caller's thread, so that a later change to it cannot reach a request under way. A query
    /// the ranking cannot answer comes back as the refusal to report. A count ignores the sort key (the boards count
    /// with the query they then find with).
    /// </summary>
    private static ((string ClassName, string? Name, bool ByScore, int? Limit) Query, RankingException? Refused) Snapshot(CloudQuery? query)
    {
        if (query is null) return (default, new RankingException(RankingErrorKind.Invalid, "There is no query."));
        string? name = null;
        foreach (var (field, value) in query.Filters)
        {
            if (field != NameField || value is not string s)
                return (default, new RankingException(RankingErrorKind.Invalid, "The ranking is queried by name only."));
            name = name is null || name == s ? s : NoMatch;
        }
        bool byScore = false;
        if (query.OrderDescendingBy is { } order)
        {
            if (order != ScoreField)
                return (default, new RankingException(RankingErrorKind.Invalid, "The ranking is sorted by score only."));
            byScore = true;
        }
        return ((query.ClassName, name, byScore, query.Limit), null);
    }

    /// <summary>The score as a 32-bit integer from whatever whole number the game put in the field.</summary>
    private static int ReadScore(object? value) => value switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        short s => s,
        byte b => b,
        double d when double.IsFinite(d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue => (int)d,
        float f when float.IsFinite(f) && f == MathF.Floor(f) && f is >= int.MinValue and <= int.MaxValue => (int)f,
        decimal m when m == decimal.Floor(m) && m is >= int.MinValue and <= int.MaxValue => (int)m,
        _ => throw new RankingException(RankingErrorKind.Invalid, "The score is not a whole number."),
    };

    private static CloudRecord ToCloud(RankingRecord stored, string className)
    {
        var record = new CloudRecord(className) { ObjectId = stored.Id };
        record[NameField] = stored.Name;
        record[ScoreField] = stored.Score;
        record[ICloudReplayStore.VerifiedField] = stored.Verified;
        if (stored.Pending) record[ICloudReplayStore.PendingField] = true;
        return record;
    }

    private static CloudErrorKind KindOf(RankingErrorKind kind) => kind switch
    {
        RankingErrorKind.Invalid => CloudErrorKind.Refused,
        RankingErrorKind.NameTaken => CloudErrorKind.NameTaken,
        RankingErrorKind.Forbidden => CloudErrorKind.Forbidden,
        RankingErrorKind.NotFound => CloudErrorKind.NotFound,
        RankingErrorKind.Unverified => CloudErrorKind.Unverified,
        RankingErrorKind.Banned => CloudErrorKind.Banned,
        _ => CloudErrorKind.Failed,
    };

    private void Run<T>(string operation, Func<Task<T>> work, Action<CloudError?, T> complete, T fallback)
    {
        Interlocked.Increment(ref _inFlight);
        _ = Task.Run(async () =>
        {
            CloudError? error = null;
            T result = fallback;
            try
            {
                result = await work().ConfigureAwait(false);
            }
            catch (RankingException e)
            {
                // The store's messages are fixed texts: no key, no connection string, no player name.
                _log.Warn($"Ranking {operation} failed ({e.Kind}): {e.Message}");
                error = new CloudError(e.Message, KindOf(e.Kind));
            }
            catch (Exception e)
            {
                _log.Error($"Ranking {operation} failed.", e);
                error = new CloudError(FailedMessage);
            }
            try
            {
                var outcome = result;
                var failure = error;
                _mainThread.Post(() => complete(failure, outcome));
            }
            finally
            {
                Interlocked.Decrement(ref _inFlight);
            }
        });
    }
}
