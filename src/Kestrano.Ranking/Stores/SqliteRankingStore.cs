using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking;

/// <summary>
/// The ranking in one SQLite file: the game's embedded store and the server's default. WAL journal; a write is
/// acknowledged only once it is on the disk, so it survives a crash of the process or the machine. Reads run
/// on pooled connections with prepared statements; writes go to a single writer that commits whatever is
/// waiting in one transaction and has the disk flush done beside the next batch (see <see cref="SqliteWriter"/>).
/// Other stores on the same file, in this process or another, see each other's writes. Microsoft.Data.Sqlite
/// runs its "async" calls synchronously, so reads run on the thread pool and writes on the writer's thread:
/// the game may call this from its main thread without blocking a frame.
/// </summary>
public sealed class SqliteRankingStore : BatchedRankingStore, IRankingClassVersions, IRankingModeration, IRankingStoreProbe, IRankingTicketStore,
    IRankingPendingStore, IDisposable
{
    public const string DefaultFileName = "ranking.db";

    private readonly string _connectionString;
    private readonly SqliteWalLimits _walLimits;
    private readonly Action<FileStream> _flushLog;
    private readonly TimeProvider _time;
    private readonly SqliteReaderPool _readers;
    private readonly SemaphoreSlim _initLock = new(1, 1);
    private readonly Lock _writerLock = new();
    private SqliteWriter? _writer;
    private volatile bool _initialized;
    private volatile bool _disposed;

    public SqliteRankingStore(string databasePath, RankingLimits? limits = null)
        : this(databasePath, limits, SqliteWalLimits.Default)
    {
    }

    /// <param name="flushLog">
    /// Forces the log to the disk before the writes it holds are acknowledged; the disk's own flush unless a test
    /// watches it.
    /// </param>
    /// <param name="time">The clock of the writer's deadlines; the system's unless a test holds it.</param>
    internal SqliteRankingStore(string databasePath, RankingLimits? limits, SqliteWalLimits walLimits, Action<FileStream>? flushLog = null, TimeProvider? time = null)
        : base(limits)
    {
        _flushLog = flushLog ?? DiskFlush.Flush;
        _time = time ?? TimeProvider.System;
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        _walLimits = walLimits;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // The store keeps its own sessions open with their statements prepared.
            Pooling = false,
            DefaultTimeout = SqliteSession.BusyTimeoutMilliseconds / 1000,
        }.ToString();
        _readers = new SqliteReaderPool(_connectionString);
        _tickets = new SqliteTicketBook(this);
    }

    private readonly SqliteTicketBook _tickets;

    public async Task<ChallengeTicket> IssueTicketAsync(string className, InstallationKey owner, DateTimeOffset now, TicketLimits limits, CancellationToken ct = default) =>
        await Task.Run(() => _tickets.IssueAsync(className, owner, now, limits, ct), ct);

    public async Task<string?> RedeemTicketAsync(string ticket, string className, InstallationKey owner, int seed, TimeSpan playTime, DateTimeOffset now,
        TicketLimits limits, string use, CancellationToken ct = default) =>
        await Task.Run(() => _tickets.RedeemAsync(ticket, className, owner, seed, playTime, now, limits, use, ct), ct);

    public Task<(int? Board, int? Own)> SealedBestsAsync(string className, InstallationKey owner, CancellationToken ct = default) =>
        Task.Run(() => PendingRecords.SealedBestsAsync(_tickets, className, owner, ct), ct);

    public Task<IReadOnlyList<RankingRecord>> FindPendingAsync(string className, CancellationToken ct = default) =>
        Task.Run(() => PendingRecords.FindPendingAsync(_tickets, className, ct), ct);

    /// <summary>
    /// The tickets on a connection of their own for each call: they come one per challenge, far fewer than the
    /// writes the writer batches. IMMEDIATE takes the write lock up front, so a count and its insert are one.
    /// </summary>
    private sealed class SqliteTicketBook(SqliteRankingStore store) : TicketBook
    {
        protected override async Task<System.Data.Common.DbConnection> OpenAsync(CancellationToken ct)
        {
            await store.EnsureInitializedAsync(ct);
            var connection = new SqliteConnection(store._connectionString);
            try
            {
                connection.Open();
                return connection;
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        protected override Task<System.Data.Common.DbTransaction> BeginOwnerTransactionAsync(System.Data.Common.DbConnection connection, string ownerHash, CancellationToken ct) =>
            Task.FromResult<System.Data.Common.DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));
    }

    /// <summary>The store of the game's data folder, in <see cref="DefaultFileName"/>.</summary>
    public static SqliteRankingStore ForDataFolder(string dataDir, RankingLimits? limits = null) =>
        new(Path.Combine(dataDir, DefaultFileName), limits);

    public string DatabasePath { get; }

    /// <summary>
    /// Runs once, off the caller's thread, before the file is first opened: where the game looks at the file it
    /// will use and, when it is damaged beyond use, puts a fresh one in its place.
    /// </summary>
    public Action<string>? BeforeFirstOpen { get; init; }

    /// <summary>Creates or migrates the schema. Every operation does this on first use too.</summary>
    public Task InitializeAsync(CancellationToken ct = default) =>
        Task.Run(() => StoreOperation.RunAsync(async () => { await EnsureInitializedAsync(ct); return true; }, ct), ct);

    // Validation sits inside async methods so that a refusal arrives as a faulted task, never as a throw
    // from the call itself.
    public override async Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        return await Read(session => nameEquals is null
            ? SqliteStatements.CountClass(session, className)
            : SqliteStatements.CountName(session, className, nameEquals), ct);
    }

    public override async Task<IReadOnlyList<RankingRecord>> FindAsync(
        string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        RankingValidation.ValidateLimit(limit);
        return await Read(session => SqliteStatements.Find(session, className, nameEquals, orderByScoreDescending, limit), ct);
    }

    public async Task<string> GetClassVersionAsync(string className, CancellationToken ct = default)
    {
        RankingClasses.Validate(className);
        var version = await Read(session => SqliteStatements.ClassVersion(session, className), ct);
        return version.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A count is the same single row read as the version.</summary>
    public bool CountsCostMoreThanVersions => false;

    private protected override async Task<(bool Found, byte[]? Replay)> ReadReplay(string className, string id, CancellationToken ct) =>
        await Read(session => SqliteStatements.Replay(session, className, id), ct);

    public Task ProbeAsync(CancellationToken ct = default) =>
        Read(session => SqliteStatements.ClassVersion(session, RankingClasses.All[0]), ct);

    public async Task<ModeratedRecord?> GetRecordAsync(string id, CancellationToken ct = default)
    {
        if (!RankingRecordId.IsWellFormed(id))
            return null;
        return await Read(session => SqliteModeration.Get(session, id), ct);
    }

    public async Task<bool> HideAsync(string id, CancellationToken ct = default)
    {
        id = ModerationInput.RecordId(id);
        return await Moderate((session, now) => SqliteModeration.Hide(session, id, now), ct);
    }

    public async Task<bool> UnhideAsync(string id, CancellationToken ct = default)
    {
        id = ModerationInput.RecordId(id);
        return await Moderate((session, now) => SqliteModeration.Unhide(session, id, now), ct);
    }

    public async Task<int> RenameAsync(string name, string newName, CancellationToken ct = default)
    {
        name = RankingValidation.NormalizeName(name);
        newName = RankingValidation.NormalizeName(newName);
        return await Moderate((session, now) => SqliteModeration.Rename(session, name, newName, now), ct);
    }

    public async Task ReleaseNameAsync(string name, CancellationToken ct = default)
    {
        name = RankingValidation.NormalizeName(name);
        await Moderate((session, _) => { SqliteModeration.Release(session, name); return true; }, ct);
    }

    public async Task<bool> BanAsync(string ownerHash, string? reason, CancellationToken ct = default)
    {
        ownerHash = ModerationInput.OwnerHash(ownerHash);
        reason = ModerationInput.Reason(reason);
        return await Moderate((session, now) => SqliteModeration.Ban(session, ownerHash, reason, now), ct);
    }

    public async Task<bool> UnbanAsync(string ownerHash, CancellationToken ct = default)
    {
        ownerHash = ModerationInput.OwnerHash(ownerHash);
        return await Moderate((session, _) => SqliteModeration.Unban(session, ownerHash), ct);
    }

    public async Task<bool> IsBannedAsync(string ownerHash, CancellationToken ct = default)
    {
        ownerHash = ModerationInput.OwnerHash(ownerHash);
        return await Read(session => SqliteModeration.IsBanned(session, ownerHash), ct);
    }

    public async Task<DeletedInstallation> DeleteInstallationAsync(string ownerHash, CancellationToken ct = default)
    {
        ownerHash = ModerationInput.OwnerHash(ownerHash);
        return await Moderate((session, _) => SqliteModeration.Delete(session, ownerHash), ct);
    }

    public async Task<IReadOnlyList<ModeratedRecord>> ListPendingAsync(string? className, int limit, CancellationToken ct = default)
    {
        var classes = ModerationInput.Classes(className);
        limit = ModerationInput.ListLimit(limit);
        return await Read(session => SqliteModeration.ListPending(session, classes, limit), ct);
    }

    public async Task<bool> DecidePendingAsync(string id, PendingDecision decision, CancellationToken ct = default)
    {
        id = ModerationInput.RecordId(id);
        return await Moderate((session, _) => SqliteModeration.Decide(session, id, decision), ct);
    }

    /// <summary>
    /// An operator's change, in a write transaction of its own on a connection of its own, off the caller's
    /// thread: it waits for the store's writer to end its batch (within the busy timeout) and is on the disk
    /// (synchronous FULL) before it is reported.
    /// </summary>
    private Task<T> Moderate<T>(Func<SqliteSession, long, T> change, CancellationToken ct) =>
        Task.Run(() => StoreOperation.RunAsync(async () =>
        {
            await EnsureInitializedAsync(ct);
            using var session = SqliteSession.Open(_connectionString);
            using var transaction = session.Connection.BeginTransaction(deferred: false);
            session.Transaction = transaction;
            var result = change(session, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            transaction.Commit();
            return result;
        }, ct), ct);

    /// <summary>Checkpoints run beside the writer so far (none before the first write).</summary>
    internal int BackgroundCheckpoints
    {
        get
        {
            lock (_writerLock)
                return _writer?.BackgroundCheckpoints ?? 0;
        }
    }

    /// <summary>Checkpoints with the writer held back so that the log could start over (none before the first write).</summary>
    internal int LogRestarts
    {
        get
        {
            lock (_writerLock)
                return _writer?.LogRestarts ?? 0;
        }
    }

    /// <summary>Lets the writes already submitted finish, then closes every connection.</summary>
    public void Dispose()
    {
        _disposed = true;
        SqliteWriter? writer;
        lock (_writerLock)
        {
            writer = _writer;
            _writer = null;
        }
        writer?.Dispose();
        _readers.Dispose();
    }

    /// <summary>
    /// A read is short blocking work. Called from the thread pool (the server's request threads) it runs in
    /// place, which saves a hop per request; called from any other thread (the game's main thread) it moves
    /// to the pool so that no frame waits for the file.
    /// </summary>
    private Task<T> Read<T>(Func<SqliteSession, T> read, CancellationToken ct)
    {
        if (_initialized && Thread.CurrentThread.IsThreadPoolThread)
            return StoreOperation.RunAsync(() =>
            {
                ct.ThrowIfCancellationRequested();
                return Task.FromResult(_readers.Read(read));
            }, ct);
        return Task.Run(() => StoreOperation.RunAsync(async () =>
        {
            await EnsureInitializedAsync(ct);
            return _readers.Read(read);
        }, ct), ct);
    }

    private protected override async Task<RankingRecord> Write(StoreWrite write, CancellationToken ct)
    {
        // Opening and migrating the file is blocking work: it goes to the thread pool like a read.
        if (!_initialized)
            await InitializeAsync(ct);
        return await Writer().Submit(write, ct);
    }

    private SqliteWriter Writer()
    {
        lock (_writerLock)
        {
            if (_disposed)
                throw new RankingException(RankingErrorKind.Unavailable, "The ranking store is closed.");
            return _writer ??= new SqliteWriter(_connectionString, DatabasePath, _walLimits, _flushLog, _time, ReportBatch);
        }
    }

    private async Task EnsureInitializedAsync(CancellationToken ct)
    {
        if (_initialized)
            return;
        await _initLock.WaitAsync(ct);
        try
        {
            if (_initialized)
                return;
            var folder = Path.GetDirectoryName(DatabasePath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            BeforeFirstOpen?.Invoke(DatabasePath);
            using var session = SqliteSession.Open(_connectionString);
            SqliteSchema.Migrate(session);
            _initialized = true;
        }
        finally
        {
            _initLock.Release();
        }
    }
}
