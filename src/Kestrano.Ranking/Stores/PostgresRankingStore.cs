using System.Data;
using Npgsql;

namespace Kestrano.Ranking;

/// <summary>
/// The ranking in PostgreSQL, for several stateless server instances in front of one database. Semantics are
/// those of <see cref="SqliteRankingStore"/>: name ownership rests on the primary key of name_owners and a
/// conflict-free insert, score updates check the owner in the same statement, and schema migrations are
/// serialised across instances by an advisory lock.
/// </summary>
public sealed class PostgresRankingStore : IRankingStore, IRankingClassVersions, IAsyncDisposable, IDisposable
{
    private const int SchemaVersion = 1;

    // Any constant works as long as every instance uses the same one.
    private const long MigrationLockId = 0x4B65_7374_7261_6E6F;

    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE ranking_records (
            seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            id text COLLATE "C" NOT NULL UNIQUE,
            class_name text COLLATE "C" NOT NULL,
            name text COLLATE "C" NOT NULL,
            score integer NOT NULL CHECK (score >= 0),
            owner_hash text COLLATE "C" NOT NULL,
            created_ms bigint NOT NULL,
            updated_ms bigint NOT NULL
        );
        CREATE INDEX ix_ranking_records_board ON ranking_records (class_name, score DESC, seq);
        CREATE INDEX ix_ranking_records_name ON ranking_records (class_name, name);
        CREATE TABLE name_owners (
            name text COLLATE "C" NOT NULL PRIMARY KEY,
            owner_hash text COLLATE "C" NOT NULL,
            created_ms bigint NOT NULL
        );
        """,
    ];

    private readonly NpgsqlDataSource _dataSource;
    private readonly RankingLimits _limits;
    private readonly SemaphoreSlim _initLock = new(1, 1);
    private volatile bool _initialized;

    /// <param name="connectionString">An Npgsql connection string; it is never echoed in a message.</param>
    public PostgresRankingStore(string connectionString, RankingLimits? limits = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException)
        {
            // The string holds a password: say what is wrong without repeating it.
            throw new ArgumentException("The PostgreSQL connection string is not valid.", nameof(connectionString));
        }
        // The store runs a handful of statements over and over: keep them prepared on each connection
        // instead of having the server parse and plan every one, unless the connection string says otherwise.
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 16;
        _dataSource = NpgsqlDataSource.Create(builder);
        _limits = limits ?? RankingLimits.Default;
    }

    /// <summary>Creates or migrates the schema. Every operation does this on first use too.</summary>
    public Task InitializeAsync(CancellationToken ct = default) =>
        StoreOperation.RunAsync(async () => { await EnsureInitializedAsync(ct); return true; }, ct);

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

    /// <summary>
    /// The database's current snapshot (which transactions count as committed). Two equal snapshots see the
    /// same data, and every writing transaction changes it when it starts and again when it ends, whichever
    /// server instance runs it; a snapshot needs no bookkeeping in the writes, so writers never queue for
    /// it. It moves with writes to any class, so kept answers of one class also go stale with the others'.
    /// </summary>
    public async Task<string> GetClassVersionAsync(string className, CancellationToken ct = default)
    {
        RankingClasses.Validate(className);
        return await Run(async connection =>
        {
            await using var command = new NpgsqlCommand("SELECT pg_current_snapshot()::text", connection);
            return (string)(await command.ExecuteScalarAsync(ct))!;
        }, ct);
    }

    /// <summary>A count reads every record of the class; the snapshot is one short query.</summary>
    public bool CountsCostMoreThanVersions => true;

    public async Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        var normalized = RankingValidation.NormalizeName(name);
        RankingValidation.ValidateScore(score, _limits);
        return await Run(async connection =>
        {
            // Read committed is enough: the claim waits for a competing claim to commit or roll back, and the
            // check that follows then sees the winner.
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
            var record = await RankingSql.InsertAsync(connection, transaction, className, normalized, score, owner.Hash, ct);
            await transaction.CommitAsync(ct);
            return record;
        }, ct);
    }

    public async Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        RankingValidation.ValidateScore(score, _limits);
        if (!RankingRecordId.IsWellFormed(id))
            throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        return await Run(connection => RankingSql.UpdateScoreAsync(connection, null, className, id, score, owner.Hash, ct), ct);
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    public void Dispose() => _dataSource.Dispose();

    private Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> operation, CancellationToken ct) =>
        StoreOperation.RunAsync(async () =>
        {
            await EnsureInitializedAsync(ct);
            await using var connection = await _dataSource.OpenConnectionAsync(ct);
            return await operation(connection);
        }, ct);

    private async Task EnsureInitializedAsync(CancellationToken ct)
    {
        if (_initialized)
            return;
        await _initLock.WaitAsync(ct);
        try
        {
            if (_initialized)
                return;
            await using var connection = await _dataSource.OpenConnectionAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@id)", connection, transaction))
            {
                lockCommand.Parameters.AddWithValue("id", MigrationLockId);
                await lockCommand.ExecuteNonQueryAsync(ct);
            }
            await RankingSql.ExecuteAsync(connection, transaction,
                "CREATE TABLE IF NOT EXISTS ranking_schema (version integer NOT NULL)", ct);
            int version;
            await using (var read = new NpgsqlCommand("SELECT max(version) FROM ranking_schema", connection, transaction))
                version = await read.ExecuteScalarAsync(ct) is int v ? v : 0;
            if (version > SchemaVersion)
                throw new RankingException(RankingErrorKind.Unavailable, "The ranking database was made by a newer version.");
            for (var step = version; step < SchemaVersion; step++)
                await RankingSql.ExecuteAsync(connection, transaction, Migrations[step], ct);
            if (version != SchemaVersion)
            {
                await using var write = new NpgsqlCommand("DELETE FROM ranking_schema; INSERT INTO ranking_schema (version) VALUES (@v)", connection, transaction);
                write.Parameters.AddWithValue("v", SchemaVersion);
                await write.ExecuteNonQueryAsync(ct);
            }
            await transaction.CommitAsync(ct);
            _initialized = true;
        }
        finally
        {
            _initLock.Release();
        }
    }
}
