using System.Data;
using Npgsql;

namespace Kestrano.Ranking.Postgres;

/// <summary>
/// The ranking in PostgreSQL, for several stateless server instances in front of one database. Semantics are
/// those of <see cref="SqliteRankingStore"/>: name ownership rests on the primary key of name_owners and a
/// conflict-free insert, score updates check the owner in the same statement, and schema migrations are
/// serialised across instances by an advisory lock. Writes are committed many at a time
/// (<see cref="PostgresWriter"/>), and class versions come from notifications instead of a query each
/// (<see cref="PostgresChangeFeed"/>).
/// </summary>
public sealed class PostgresRankingStore : BatchedRankingStore, IRankingClassVersions, IRankingModeration, IRankingStoreProbe, IRankingTicketStore,
    IRankingPendingStore, IAsyncDisposable, IDisposable
{
    private const int SchemaVersion = 9;

    // The step after which the names stored before get their skeleton rows (PostgresSkeletonBackfill).
    private const int SkeletonsAdded = 3;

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
        // Every committed change to the records, whoever makes it, notifies the schema's channel with its
        // class (an empty payload: all classes), so that servers can keep answers without asking each time.
        $$"""
        CREATE FUNCTION ranking_records_notify() RETURNS trigger LANGUAGE plpgsql AS $body$
        BEGIN
            IF TG_OP = 'TRUNCATE' THEN
                PERFORM pg_notify('{{PostgresChangeFeed.ChannelPrefix}}' || TG_TABLE_SCHEMA, '');
            ELSE
                PERFORM pg_notify('{{PostgresChangeFeed.ChannelPrefix}}' || TG_TABLE_SCHEMA, class_name)
                    FROM (SELECT DISTINCT class_name FROM changed) AS classes;
            END IF;
            RETURN NULL;
        END
        $body$;
        CREATE TRIGGER ranking_records_inserted AFTER INSERT ON ranking_records
            REFERENCING NEW TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION ranking_records_notify();
        CREATE TRIGGER ranking_records_updated AFTER UPDATE ON ranking_records
            REFERENCING NEW TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION ranking_records_notify();
        CREATE TRIGGER ranking_records_deleted AFTER DELETE ON ranking_records
            REFERENCING OLD TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION ranking_records_notify();
        CREATE TRIGGER ranking_records_truncated AFTER TRUNCATE ON ranking_records
            FOR EACH STATEMENT EXECUTE FUNCTION ranking_records_notify();
        """,
        // A confusable skeleton belongs to one installation, the first to claim a name of that look. A name
        // claimed before skeletons were kept, whose look an older claim of another installation already had,
        // stays its holder's (skeleton_exempt) but brings no other name of that look with it.
        """
        CREATE TABLE name_skeletons (
            skeleton text COLLATE "C" NOT NULL PRIMARY KEY,
            owner_hash text COLLATE "C" NOT NULL,
            created_ms bigint NOT NULL
        );
        ALTER TABLE name_owners ADD COLUMN skeleton_exempt boolean NOT NULL DEFAULT false;
        """,
        // A record whose score its replay proved is verified and keeps the replay (out of line, as large values are).
        """
        ALTER TABLE ranking_records ADD COLUMN verified boolean NOT NULL DEFAULT false, ADD COLUMN replay bytea;
        """,
        // Replays are public, so one challenge (a class and the seed of its course) proves one record only.
        """
        ALTER TABLE ranking_records ADD COLUMN replay_seed integer;
        CREATE UNIQUE INDEX ix_ranking_records_course ON ranking_records (class_name, replay_seed) WHERE replay_seed IS NOT NULL;
        """,
        // A notification serialises the commits of every transaction that sends one, the wait for the disk
        // included, so the server's writers send theirs after the commit, in a transaction that does not wait
        // for the disk (PostgresWriter), and mark their connections so that the triggers leave them to it.
        // Any other client's change still notifies from the trigger.
        $$"""
        CREATE OR REPLACE FUNCTION ranking_records_notify() RETURNS trigger LANGUAGE plpgsql AS $body$
        BEGIN
            IF current_setting('{{PostgresChangeFeed.ToldSetting}}', true) = 'on' THEN
                RETURN NULL;
            END IF;
            IF TG_OP = 'TRUNCATE' THEN
                PERFORM pg_notify('{{PostgresChangeFeed.ChannelPrefix}}' || TG_TABLE_SCHEMA, '');
            ELSE
                PERFORM pg_notify('{{PostgresChangeFeed.ChannelPrefix}}' || TG_TABLE_SCHEMA, class_name)
                    FROM (SELECT DISTINCT class_name FROM changed) AS classes;
            END IF;
            RETURN NULL;
        END
        $body$;
        """,
        // The operator's: hidden records live apart, so boards, finds and counts never pass over them; banned
        // installations may not write. Taking a record out of the records notifies, as any delete does.
        """
        CREATE TABLE ranking_hidden_records (
            seq bigint NOT NULL,
            id text COLLATE "C" NOT NULL PRIMARY KEY,
            class_name text COLLATE "C" NOT NULL,
            name text COLLATE "C" NOT NULL,
            score integer NOT NULL,
            owner_hash text COLLATE "C" NOT NULL,
            created_ms bigint NOT NULL,
            updated_ms bigint NOT NULL,
            verified boolean NOT NULL,
            replay bytea,
            replay_seed integer,
            hidden_ms bigint NOT NULL
        );
        CREATE INDEX ix_ranking_hidden_records_name ON ranking_hidden_records (name);
        CREATE TABLE banned_installations (
            owner_hash text COLLATE "C" NOT NULL PRIMARY KEY,
            reason text,
            banned_ms bigint NOT NULL
        );
        """,
        // Challenge tickets (TicketBook) are kept by the hash of their text, for every instance to take.
        // A course is bound for good to the record it first proved, in its canonical form (seeds that give the
        // same draws are one course), also once that record takes another replay or drops its mark; the key is
        // the net for two instances binding one course at once. The courses of the replays kept now are bound
        // to their records, the oldest first where two are one course.
        """
        CREATE TABLE ranking_courses (
            class_name text COLLATE "C" NOT NULL,
            course integer NOT NULL,
            id text COLLATE "C" NOT NULL,
            CONSTRAINT ix_ranking_courses PRIMARY KEY (class_name, course)
        );
        INSERT INTO ranking_courses (class_name, course, id)
            SELECT class_name, CASE WHEN replay_seed = -2147483648 THEN 2147483647 ELSE abs(replay_seed) END, id
            FROM ranking_records WHERE replay_seed IS NOT NULL ORDER BY seq
            ON CONFLICT DO NOTHING;
        DROP INDEX ix_ranking_records_course;
        UPDATE ranking_records SET replay_seed = CASE WHEN replay_seed = -2147483648 THEN 2147483647 ELSE abs(replay_seed) END
            WHERE replay_seed IS NOT NULL;
        CREATE TABLE ranking_tickets (
            token_hash text COLLATE "C" NOT NULL PRIMARY KEY,
            owner_hash text COLLATE "C" NOT NULL,
            class_name text COLLATE "C" NOT NULL,
            seed integer NOT NULL,
            issued_ms bigint NOT NULL,
            expires_ms bigint NOT NULL,
            state integer NOT NULL,
            used_by text COLLATE "C"
        );
        CREATE INDEX ix_ranking_tickets_owner ON ranking_tickets (owner_hash, issued_ms);
        CREATE INDEX ix_ranking_tickets_expires ON ranking_tickets (expires_ms);
        ALTER TABLE ranking_records ADD COLUMN pending boolean NOT NULL DEFAULT false;
        CREATE INDEX ix_ranking_records_pending ON ranking_records (class_name) WHERE pending;
        """,
        // A hidden record keeps its pending state, to be decided when it is shown again or while it is hidden.
        // Those hidden before lost the flag; a hidden record that keeps a replay but not the seal can only
        // have been pending (a replay is kept for nothing else), so the flag comes back for them.
        """
        ALTER TABLE ranking_hidden_records ADD COLUMN pending boolean NOT NULL DEFAULT false;
        UPDATE ranking_hidden_records SET pending = true WHERE NOT verified AND replay IS NOT NULL;
        """,
    ];

    private readonly NpgsqlDataSource _dataSource;
    private readonly NpgsqlDataSource _feedSource;
    private readonly NpgsqlDataSource _writerSource;
    private readonly PostgresWriter _writer;
    private readonly PostgresChangeFeed _feed;
    private readonly SemaphoreSlim _initLock = new(1, 1);
    private volatile bool _initialized;

    /// <param name="connectionString">An Npgsql connection string; it is never echoed in a message.</param>
    /// <param name="time">The clock of the change feed's pause before it listens again (the system's unless a test holds it).</param>
    public PostgresRankingStore(string connectionString, RankingLimits? limits = null, TimeProvider? time = null)
        : base(limits)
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
        // The feed holds one connection for as long as the store lives; keep-alives find a dead one.
        var feedBuilder = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Pooling = false, KeepAlive = 10 };
        _feedSource = NpgsqlDataSource.Create(feedBuilder);
        _feed = new PostgresChangeFeed(_feedSource, EnsureInitializedAsync, time ?? TimeProvider.System);
        // The writer's connections carry the mark that has the change triggers leave the notification to it
        // (see PostgresWriter), from their start and through every reset of the pool.
        var writerBuilder = new NpgsqlConnectionStringBuilder(builder.ConnectionString)
        {
            Options = $"{builder.Options} -c {PostgresChangeFeed.ToldSetting}=on".Trim(),
        };
        _writerSource = NpgsqlDataSource.Create(writerBuilder);
        _writer = new PostgresWriter(_writerSource, _feed.Changed, ReportBatch);
    }

    /// <summary>Creates or migrates the schema. Every operation does this on first use too.</summary>
    public Task InitializeAsync(CancellationToken ct = default) =>
        StoreOperation.RunAsync(async () => { await EnsureInitializedAsync(ct); return true; }, ct);

    public override async Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        return await Run(connection => RankingSql.CountAsync(connection, className, nameEquals, ct), ct);
    }

    public override async Task<IReadOnlyList<RankingRecord>> FindAsync(
        string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        RankingValidation.ValidateLimit(limit);
        return await Run(connection => RankingSql.FindAsync(connection, className, nameEquals, orderByScoreDescending, limit, ct), ct);
    }

    /// <summary>
    /// Without a round trip while the change feed is live (see <see cref="PostgresChangeFeed"/>). Otherwise the
    /// database's current snapshot (which transactions count as committed): two equal snapshots see the same
    /// data, and every writing transaction changes it, whichever server instance runs it; it moves with writes
    /// to any class, so kept answers of one class also go stale with the others'.
    /// </summary>
    public async Task<string> GetClassVersionAsync(string className, CancellationToken ct = default)
    {
        RankingClasses.Validate(className);
        if (_feed.TryGetVersion(className, out var version))
            return version;
        return await Run(async connection =>
        {
            await using var command = new NpgsqlCommand("SELECT pg_current_snapshot()::text", connection);
            return "s" + (string)(await command.ExecuteScalarAsync(ct))!;
        }, ct);
    }

    /// <summary>A count reads every record of the class; the snapshot is one short query.</summary>
    public bool CountsCostMoreThanVersions => true;

    public Task<ChallengeTicket> IssueTicketAsync(string className, InstallationKey owner, DateTimeOffset now, TicketLimits limits, CancellationToken ct = default) =>
        new PostgresTicketBook(this).IssueAsync(className, owner, now, limits, ct);

    public Task<string?> RedeemTicketAsync(string ticket, string className, InstallationKey owner, int seed, TimeSpan playTime, DateTimeOffset now,
        TicketLimits limits, string use, CancellationToken ct = default) =>
        new PostgresTicketBook(this).RedeemAsync(ticket, className, owner, seed, playTime, now, limits, use, ct);

    public Task<(int? Board, int? Own)> SealedBestsAsync(string className, InstallationKey owner, CancellationToken ct = default) =>
        PendingRecords.SealedBestsAsync(new PostgresTicketBook(this), className, owner, ct);

    public Task<IReadOnlyList<RankingRecord>> FindPendingAsync(string className, CancellationToken ct = default) =>
        PendingRecords.FindPendingAsync(new PostgresTicketBook(this), className, ct);

    /// <summary>An installation's tickets are held still by an advisory lock on its key's hash, for the transaction only.</summary>
    private sealed class PostgresTicketBook(PostgresRankingStore store) : TicketBook
    {
        protected override async Task<System.Data.Common.DbConnection> OpenAsync(CancellationToken ct)
        {
            await store.EnsureInitializedAsync(ct);
            return await store._dataSource.OpenConnectionAsync(ct);
        }

        protected override async Task<System.Data.Common.DbTransaction> BeginOwnerTransactionAsync(System.Data.Common.DbConnection connection, string ownerHash, CancellationToken ct)
        {
            var transaction = await ((NpgsqlConnection)connection).BeginTransactionAsync(ct);
            await using var hold = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended($1, 0))", (NpgsqlConnection)connection, transaction);
            hold.Parameters.Add(new NpgsqlParameter { Value = ownerHash });
            await hold.ExecuteNonQueryAsync(ct);
            return transaction;
        }
    }

    private protected override async Task<(bool Found, byte[]? Replay)> ReadReplay(string className, string id, CancellationToken ct) =>
        await Run(async connection =>
        {
            await using var command = new NpgsqlCommand("SELECT replay FROM ranking_records WHERE id = $1 AND class_name = $2", connection);
            command.Parameters.Add(new NpgsqlParameter { Value = id });
            command.Parameters.Add(new NpgsqlParameter { Value = className });
            await using var reader = await command.ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
                return (false, (byte[]?)null);
            return (true, reader.IsDBNull(0) ? null : (byte[])reader.GetValue(0));
        }, ct);

    public Task ProbeAsync(CancellationToken ct = default) =>
        Run(async connection =>
        {
            await using var command = new NpgsqlCommand("SELECT 1", connection);
            return await command.ExecuteScalarAsync(ct);
        }, ct);

    public async Task<ModeratedRecord?> GetRecordAsync(string id, CancellationToken ct = default)
    {
        if (!RankingRecordId.IsWellFormed(id))
            return null;
        return await Run(connection => PostgresModeration.GetAsync(connection, null, id, ct), ct);
    }

    public async Task<bool> HideAsync(string id, CancellationToken ct = default)
    {
        id = ModerationInput.RecordId(id);
        return await Moderate((connection, transaction, now) => PostgresModeration.HideAsync(connection, transaction, id, now, ct), ct);
    }

    public async Task<bool> UnhideAsync(string id, CancellationToken ct = default)
    {
        id = ModerationInput.RecordId(id);
        return await Moderate((connection, transaction, _) => PostgresModeration.UnhideAsync(connection, transaction, id, ct), ct);
    }

    public async Task<int> RenameAsync(string name, string newName, CancellationToken ct = default)
    {
        name = RankingValidation.NormalizeName(name);
        newName = RankingValidation.NormalizeName(newName);
        return await Moderate((connection, transaction, now) => PostgresModeration.RenameAsync(connection, transaction, name, newName, now, ct), ct);
    }

    public async Task ReleaseNameAsync(string name, CancellationToken ct = default)
    {
        name = RankingValidation.NormalizeName(name);
        await Moderate(async (connection, transaction, _) => { await PostgresModeration.ReleaseAsync(connection, transaction, name, ct); return true; }, ct);
    }

    public async Task<bool> BanAsync(string ownerHash, string? reason, CancellationToken ct = default)
    {
        ownerHash = ModerationInput.OwnerHash(ownerHash);
        reason = ModerationInput.Reason(reason);
        return await Moderate((connection, transaction, now) => PostgresModeration.BanAsync(connection, transaction, ownerHash, reason, now, ct), ct);
    }

    public async Task<bool> UnbanAsync(string ownerHash, CancellationToken ct = default)
    {
        ownerHash = ModerationInput.OwnerHash(ownerHash);
        return await Moderate((connection, transaction, _) => PostgresModeration.UnbanAsync(connection, transaction, ownerHash, ct), ct);
    }

    public async Task<bool> IsBannedAsync(string ownerHash, CancellationToken ct = default)
    {
        ownerHash = ModerationInput.OwnerHash(ownerHash);
        return await Run(connection => PostgresModeration.IsBannedAsync(connection, ownerHash, ct), ct);
    }

    public async Task<DeletedInstallation> DeleteInstallationAsync(string ownerHash, CancellationToken ct = default)
    {
        ownerHash = ModerationInput.OwnerHash(ownerHash);
        return await Moderate((connection, transaction, _) => PostgresModeration.DeleteAsync(connection, transaction, ownerHash, ct), ct);
    }

    public async Task<IReadOnlyList<ModeratedRecord>> ListPendingAsync(string? className, int limit, CancellationToken ct = default)
    {
        var classes = ModerationInput.Classes(className);
        limit = ModerationInput.ListLimit(limit);
        return await Run(connection => PostgresModeration.ListPendingAsync(connection, classes, limit, ct), ct);
    }

    public async Task<bool> DecidePendingAsync(string id, PendingDecision decision, CancellationToken ct = default)
    {
        id = ModerationInput.RecordId(id);
        return await Moderate((connection, transaction, _) => PostgresModeration.DecideAsync(connection, transaction, id, decision, ct), ct);
    }

    /// <summary>An operator's change in a transaction of its own; a refusal rolls back whatever it had done.</summary>
    private Task<T> Moderate<T>(Func<NpgsqlConnection, NpgsqlTransaction, long, Task<T>> change, CancellationToken ct) =>
        Run(async connection =>
        {
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
            var result = await change(connection, transaction, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            await transaction.CommitAsync(ct);
            return result;
        }, ct);

    /// <summary>Lets the writes already submitted finish, then closes every connection.</summary>
    public async ValueTask DisposeAsync()
    {
        await _writer.DisposeAsync();
        await _feed.DisposeAsync();
        await _writerSource.DisposeAsync();
        await _dataSource.DisposeAsync();
        await _feedSource.DisposeAsync();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>True while class versions come from notifications rather than a query each.</summary>
    internal bool ChangeFeedIsLive => _feed.IsLive;

    private protected override async Task<RankingRecord> Write(StoreWrite write, CancellationToken ct)
    {
        await StoreOperation.RunAsync(async () => { await EnsureInitializedAsync(ct); return true; }, ct);
        return await _writer.Submit(write, ct);
    }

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
            {
                await RankingSql.ExecuteAsync(connection, transaction, Migrations[step], ct);
                if (step + 1 == SkeletonsAdded)
                    await PostgresSkeletonBackfill.RunAsync(connection, transaction, ct);
            }
            if (version != SchemaVersion)
            {
                await using var write = new NpgsqlCommand("DELETE FROM ranking_schema; INSERT INTO ranking_schema (version) VALUES (@v)", connection, transaction);
                write.Parameters.AddWithValue("v", SchemaVersion);
                await write.ExecuteNonQueryAsync(ct);
            }
            await PostgresSkeletonBackfill.RedrawAsync(connection, transaction, fresh: version == 0, ct);
            await transaction.CommitAsync(ct);
            _initialized = true;
        }
        finally
        {
            _initLock.Release();
        }
    }
}
