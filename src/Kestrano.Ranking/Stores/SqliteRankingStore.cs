using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking;

/// <summary>
/// The ranking in one SQLite file: the game's embedded store and the server's default. WAL journal with
/// synchronous FULL, so a write that returned survives a crash of the process or the machine; writes take
/// the lock up front (BEGIN IMMEDIATE) and wait for a busy file instead of failing at once.
/// Microsoft.Data.Sqlite runs its "async" calls synchronously, so each operation runs on the thread pool:
/// the game may call this from its main thread without blocking a frame.
/// </summary>
public sealed class SqliteRankingStore : IRankingStore, IDisposable
{
    public const string DefaultFileName = "ranking.db";

    private const int BusyTimeoutMilliseconds = 5000;
    private const int SchemaVersion = 1;

    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE ranking_records (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            id TEXT NOT NULL UNIQUE,
            class_name TEXT NOT NULL,
            name TEXT NOT NULL,
            score INTEGER NOT NULL CHECK (score >= 0),
            owner_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL
        );
        CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq);
        CREATE INDEX ix_ranking_records_name ON ranking_records (class_name, name);
        CREATE TABLE name_owners (
            name TEXT NOT NULL PRIMARY KEY,
            owner_hash TEXT NOT NULL,
            created_ms INTEGER NOT NULL
        );
        """,
    ];

    private readonly string _connectionString;
    private readonly RankingLimits _limits;
    private readonly SemaphoreSlim _initLock = new(1, 1);
    private volatile bool _initialized;

    public SqliteRankingStore(string databasePath, RankingLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        _limits = limits ?? RankingLimits.Default;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString();
    }

    /// <summary>The store of the game's data folder, in <see cref="DefaultFileName"/>.</summary>
    public static SqliteRankingStore ForDataFolder(string dataDir, RankingLimits? limits = null) =>
        new(Path.Combine(dataDir, DefaultFileName), limits);

    public string DatabasePath { get; }

    /// <summary>Creates or migrates the schema. Every operation does this on first use too.</summary>
    public Task InitializeAsync(CancellationToken ct = default) =>
        Run(_ => Task.FromResult(true), ct);

    // Validation sits inside async methods so that a refusal arrives as a faulted task, never as a throw
    // from the call itself.
    public async Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        return await Run(connection => RankingSql.CountAsync(connection, className, nameEquals, ct), ct);
    }

    public async Task<IReadOnlyList<RankingRecord>> FindAsync(
        string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        RankingValidation.ValidateLimit(limit);
        return await Run(connection => RankingSql.FindAsync(connection, className, nameEquals, orderByScoreDescending, limit, ct), ct);
    }

    public async Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        var normalized = RankingValidation.NormalizeName(name);
        RankingValidation.ValidateScore(score, _limits);
        return await Run(connection => InTransaction(connection,
            transaction => RankingSql.InsertAsync(connection, transaction, className, normalized, score, owner.Hash, ct)), ct);
    }

    public async Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        RankingValidation.ValidateScore(score, _limits);
        if (!RankingRecordId.IsWellFormed(id))
            throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        return await Run(connection => InTransaction(connection,
            transaction => RankingSql.UpdateScoreAsync(connection, transaction, className, id, score, owner.Hash, ct)), ct);
    }

    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private Task<T> Run<T>(Func<SqliteConnection, Task<T>> operation, CancellationToken ct) =>
        Task.Run(() => StoreOperation.RunAsync(async () =>
        {
            await EnsureInitializedAsync(ct);
            await using var connection = await OpenAsync(ct);
            return await operation(connection);
        }, ct), ct);

    private static async Task<T> InTransaction<T>(SqliteConnection connection, Func<SqliteTransaction, Task<T>> work)
    {
        await using var transaction = connection.BeginTransaction(deferred: false);
        var result = await work(transaction);
        await transaction.CommitAsync();
        return result;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(ct);
            await RankingSql.ExecuteAsync(connection, null,
                $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}; PRAGMA synchronous = FULL;", ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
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

            await using var connection = await OpenAsync(ct);
            // WAL is a property of the file: set once, it holds for every later connection.
            await RankingSql.ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL;", ct);
            await using var transaction = connection.BeginTransaction(deferred: false);
            await using var read = connection.CreateCommand();
            read.Transaction = transaction;
            read.CommandText = "PRAGMA user_version;";
            var version = Convert.ToInt32(await read.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
                throw new RankingException(RankingErrorKind.Unavailable, "The ranking database was made by a newer version.");
            for (var step = version; step < SchemaVersion; step++)
                await RankingSql.ExecuteAsync(connection, transaction, Migrations[step], ct);
            if (version != SchemaVersion)
                await RankingSql.ExecuteAsync(connection, transaction, $"PRAGMA user_version = {SchemaVersion};", ct);
            await transaction.CommitAsync(ct);
            _initialized = true;
        }
        finally
        {
            _initLock.Release();
        }
    }
}
