using System.Threading.Channels;
using Npgsql;

namespace Kestrano.Ranking.Postgres;

/// <summary>
/// The writes of one server instance, committed many at a time: each of a few loops takes whatever is waiting
/// for it and sends it in a single round trip (BEGIN; one statement that claims the new names of all inserts,
/// one that inserts every record whose name its installation holds; one that locks and reads the records to
/// update, one that raises them all; COMMIT; then the notification of the classes in a transaction of its
/// own), so a batch pays the commit's wait for the disk once. A write is acknowledged only after the COMMIT
/// of its batch and the notification after it have come back. Every record (by id) and every new name has one
/// loop of its own, so this instance's batches never wait for each other's row locks; within a batch, names
/// are claimed in name order and records locked in id order, so batches of several instances on one database
/// lock in the same order and cannot deadlock.
/// </summary>
internal sealed class PostgresWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    // Batches in flight at once: while some wait for their commit, others are sent. More did not help on the
    // benchmark machine (the commits then queue in the database), fewer left the connections idle.
    private const int Loops = 4;

    // Where one batch holds a name twice, the first in the batch's order claims it. A new name whose look
    // (skeleton) another installation holds is not claimed.
    private const string ClaimNames =
        "INSERT INTO name_owners (name, owner_hash, created_ms) "
        + "SELECT name, owner_hash, $4 FROM unnest($1::text[], $2::text[], $3::text[]) WITH ORDINALITY AS w(name, owner_hash, skeleton, ord) "
        + "WHERE NOT EXISTS (SELECT 1 FROM name_skeletons s WHERE s.skeleton = w.skeleton AND s.owner_hash <> w.owner_hash) "
        + "ORDER BY ord ON CONFLICT (name) DO NOTHING";

    // The look of every name its installation now holds; a look already held stays with its holder.
    private const string ClaimSkeletons =
        "INSERT INTO name_skeletons (skeleton, owner_hash, created_ms) "
        + "SELECT skeleton, owner_hash, $4 FROM unnest($1::text[], $2::text[], $3::text[]) WITH ORDINALITY AS w(name, owner_hash, skeleton, ord) "
        + "WHERE EXISTS (SELECT 1 FROM name_owners o WHERE o.name = w.name AND o.owner_hash = w.owner_hash) "
        + "ORDER BY ord ON CONFLICT (skeleton) DO NOTHING";

    // A statement of its own after the claims: in read committed it sees a competing claim that a claim waited
    // for, of the name or of its look. Records are made in the batch's order, which gives their insertion order (seq).
    private const string InsertIfOwner =
        "INSERT INTO ranking_records (id, class_name, name, score, owner_hash, created_ms, updated_ms) "
        + "SELECT w.id, w.class_name, w.name, w.score, w.owner_hash, $7, $7 "
        + "FROM unnest($1::text[], $2::text[], $3::text[], $4::integer[], $5::text[], $6::text[]) WITH ORDINALITY AS w(id, class_name, name, score, owner_hash, skeleton, ord) "
        + "WHERE EXISTS (SELECT 1 FROM name_owners o WHERE o.name = w.name AND o.owner_hash = w.owner_hash AND (o.skeleton_exempt "
        + "OR EXISTS (SELECT 1 FROM name_skeletons s WHERE s.skeleton = w.skeleton AND s.owner_hash = w.owner_hash))) "
        + "ORDER BY w.ord RETURNING id";

    // One row always: the name when the owner's record was raised, and the record as it was (name, score and
    // whether the owner matches; all null when there is none). A lower or equal score changes nothing.
    // A raised score is unverified until a replay proves it (SetReplay, in the same transaction).
    private const string UpdateIfOwner =
        "WITH changed AS (UPDATE ranking_records SET score = $1, updated_ms = $2, verified = false, replay = NULL, replay_seed = NULL "
        + "WHERE id = $3 AND class_name = $4 AND owner_hash = $5 AND score < $1 RETURNING name) "
        + "SELECT (SELECT name FROM changed), r.name, r.score, r.owner_hash = $5, r.verified "
        + "FROM (SELECT 1) AS one LEFT JOIN ranking_records r ON r.id = $3 AND r.class_name = $4";

    private const string SetReplay = "UPDATE ranking_records SET verified = true, replay = $2, replay_seed = $3 WHERE id = $1";

    // The record the challenge of this class and seed already proves, if any (the unique index has the last word).
    private const string CourseHolder = "SELECT id FROM ranking_records WHERE class_name = $1 AND replay_seed = $2";

    // The records a batch updates, locked in id order before any is changed (see the class summary), as they
    // are: nothing can change them until the commit but the raise that follows.
    private const string LockRecords =
        "SELECT id, class_name, name, score, owner_hash, verified FROM ranking_records WHERE id = ANY($1::text[]) ORDER BY id FOR UPDATE";

    // Every record of the batch raised to the highest score its owner sent for it in the batch; a record of
    // another installation or class, or with a score no lower, is left alone (ReadUpdatesAsync tells the same).
    // A raised score is unverified: an update carries no replay.
    private const string RaiseScores =
        "UPDATE ranking_records r SET score = w.score, updated_ms = $5, verified = false, replay = NULL, replay_seed = NULL "
        + "FROM (SELECT id, class_name, owner_hash, max(score) AS score "
        + "FROM unnest($1::text[], $2::text[], $3::text[], $4::integer[]) AS u(id, class_name, owner_hash, score) "
        + "GROUP BY id, class_name, owner_hash) AS w "
        + "WHERE r.id = w.id AND r.class_name = w.class_name AND r.owner_hash = w.owner_hash AND r.score < w.score";

    // The installation's first record of the name in the class, as a find by name lists it.
    private const string OwnRecord =
        "SELECT id FROM ranking_records WHERE class_name = $1 AND name = $2 AND owner_hash = $3 ORDER BY seq LIMIT 1 FOR UPDATE";

    // Best scores of one name in one class wait for each other, so two at once cannot both insert.
    private const string LockName = "SELECT pg_advisory_xact_lock(hashtext($1), hashtext($2))";

    // Sent after a commit, in a transaction of its own that does not wait for the disk: a notification holds
    // a lock that serialises every notifying commit until it ends, and a commit that waits for the disk would
    // hold it for that wait, so the commits of the loops, of other instances and of best scores would take
    // turns at the disk instead of sharing its flushes. The writer's connections are marked (see
    // PostgresRankingStore), so the change triggers leave the notification of their transactions to this.
    private const string TellChanges =
        "SELECT set_config('synchronous_commit', 'off', true), "
        + "pg_notify('" + PostgresChangeFeed.ChannelPrefix + "' || current_schema(), c) FROM unnest($1::text[]) AS c";

    private readonly NpgsqlDataSource _dataSource;
    private readonly Action<string> _classChanged;
    private readonly Action<int, TimeSpan>? _committed;
    private readonly Channel<StoreWrite>[] _queues;
    private readonly Task[] _loops;

    /// <param name="classChanged">Told of every class a batch changed, after its commit and before any acknowledgement.</param>
    /// <param name="committed">Told of each batch committed: its writes and the time its transactions took.</param>
    public PostgresWriter(NpgsqlDataSource dataSource, Action<string> classChanged, Action<int, TimeSpan>? committed = null)
    {
        _committed = committed;
        _dataSource = dataSource;
        _classChanged = classChanged;
        _queues = Enumerable.Range(0, Loops)
            .Select(_ => Channel.CreateUnbounded<StoreWrite>(new UnboundedChannelOptions { SingleReader = true }))
            .ToArray();
        _loops = _queues.Select(queue => Task.Run(() => RunAsync(queue.Reader, this))).ToArray();
    }

    public Task<RankingRecord> Submit(StoreWrite write, CancellationToken ct)
    {
        if (write.Kind == StoreWriteKind.Best)
            return SubmitBestAsync(write, ct);
        write.WatchCancellation(ct);
        if (!QueueOf(write).Writer.TryWrite(write))
            write.Fail(new RankingException(RankingErrorKind.Unavailable, "The ranking store is closed."));
        return write.Outcome;
    }

    /// <summary>Lets the writes already waiting finish.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var queue in _queues)
            queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }

    /// <summary>
    /// The loop of the write's record, or of its name for an insert: two writes of one record always share a
    /// loop, so they meet in one batch or one after the other, never as two batches waiting on a row lock.
    /// </summary>
    private Channel<StoreWrite> QueueOf(StoreWrite write)
    {
        var hash = StringComparer.Ordinal.GetHashCode(write.Id ?? write.Name!);
        return _queues[(uint)hash % Loops];
    }

    private static async Task RunAsync(ChannelReader<StoreWrite> queue, PostgresWriter writer)
    {
        var batch = new List<StoreWrite>(MaxBatch);
        while (await queue.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.TryRead(out var write))
            {
                if (write.TryTake())
                    batch.Add(write);
            }
            if (batch.Count > 0)
                await writer.CommitAsync(batch);
        }
    }

    private async Task CommitAsync(List<StoreWrite> batch)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            await CommitTogetherAsync(batch);
            _committed?.Invoke(batch.Count, System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
        catch (PostgresException) when (batch.Count > 1)
        {
            // The server refused a statement, so the whole transaction was rolled back and nothing of it is
            // stored: each write goes again on its own, and only the one that caused it fails.
            foreach (var write in batch)
                await CommitAsync([write]);
            return;
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException or OperationCanceledException)
        {
            // Either refused (nothing stored) or cut off around the commit (unknown): never reported as stored.
            foreach (var write in batch)
                write.Fail(new RankingException(RankingErrorKind.Unavailable, StoreOperation.UnavailableMessage, e));
            return;
        }
        foreach (var write in batch)
        {
            if (write.Wrote)
                _classChanged(write.ClassName);
        }
        foreach (var write in batch)
            write.Complete();
    }

    /// <summary>
    /// Adds the notification of the classes to the batch, in a transaction of its own after the writes' one
    /// (see <see cref="TellChanges"/>). A class that no write changed is told too: the others then only ask
    /// again once.
    /// </summary>
    private static NpgsqlBatchCommand[] AddTell(NpgsqlBatch commands, IEnumerable<string> classes)
    {
        NpgsqlBatchCommand[] tell =
        [
            new("BEGIN"),
            Command(TellChanges, (object)classes.Distinct(StringComparer.Ordinal).ToArray()),
            new("COMMIT"),
        ];
        foreach (var command in tell)
            commands.BatchCommands.Add(command);
        return tell;
    }

    /// <summary>
    /// Tells the other instances that a committed best score changed its class, before it is acknowledged.
    /// Should that fail, their kept answers of the class may stay stale until its next change is told.
    /// </summary>
    private static async Task TellOthersAsync(string className, NpgsqlConnection connection)
    {
        try
        {
            await using var commands = new NpgsqlBatch(connection);
            AddTell(commands, [className]);
            await commands.ExecuteNonQueryAsync();
        }
        catch (PostgresException)
        {
            await RollBackAsync(connection);
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
        {
            // The write is stored; a broken connection is dropped by the pool.
        }
    }

    private async Task CommitTogetherAsync(List<StoreWrite> batch)
    {
        var ordered = batch
            .OrderBy(w => w.IsInsert ? 0 : 1)
            .ThenBy(w => w.IsInsert ? w.Name : w.Id, StringComparer.Ordinal)
            .ToList();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using var connection = await _dataSource.OpenConnectionAsync();
        await using var commands = new NpgsqlBatch(connection);
        commands.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED"));
        var inserts = ordered.Where(w => w.IsInsert).ToList();
        var updates = ordered.Where(w => !w.IsInsert).ToList();
        if (inserts.Count > 0)
        {
            AddInserts(commands, inserts, now);
        }
        if (updates.Count > 0)
            AddUpdates(commands, updates, now);
        commands.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        // The server runs these only once the COMMIT before them is durable, and skips them when any
        // statement before them failed; their answer comes back with the batch's, before anyone is told.
        var tell = AddTell(commands, ordered.Select(w => w.ClassName));

        foreach (var write in ordered)
        {
            write.Result = null;
            write.Refusal = null;
            write.Wrote = false;
        }
        var stored = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            await using (var reader = await commands.ExecuteReaderAsync())
            {
                // Only the record insert and the updates return rows, in the order they were sent.
                if (inserts.Count > 0)
                {
                    while (await reader.ReadAsync())
                        stored.Add(reader.GetString(0));
                    await reader.NextResultAsync();
                }
                if (updates.Count > 0)
                    await ReadUpdatesAsync(reader, updates);
                // Reading to the end surfaces an error of any later statement, the COMMIT included.
                while (await reader.NextResultAsync())
                {
                }
            }
        }
        catch (PostgresException e) when (e.BatchCommand is { } failed && tell.Contains(failed))
        {
            // The batch is committed; only the notification failed, so the others learn of these changes
            // late (at the next change of the class that is told).
            await RollBackAsync(connection);
        }
        catch (PostgresException)
        {
            await RollBackAsync(connection);
            throw;
        }

        foreach (var write in inserts)
            SetInserted(write, stored);
    }

    private static void AddInserts(NpgsqlBatch commands, List<StoreWrite> inserts, long now)
    {
        var names = inserts.Select(w => w.Name!).ToArray();
        var owners = inserts.Select(w => w.OwnerHash).ToArray();
        var skeletons = inserts.Select(w => w.Skeleton!).ToArray();
        commands.BatchCommands.Add(Command(ClaimNames, names, owners, skeletons, now));
        commands.BatchCommands.Add(Command(ClaimSkeletons, names, owners, skeletons, now));
        commands.BatchCommands.Add(Command(InsertIfOwner,
            inserts.Select(w => w.NewId!).ToArray(), inserts.Select(w => w.ClassName).ToArray(), names,
            inserts.Select(w => w.Score).ToArray(), owners, skeletons, now));
    }

    private static void AddUpdates(NpgsqlBatch commands, List<StoreWrite> updates, long now)
    {
        var ids = updates.Select(w => w.Id!).ToArray();
        commands.BatchCommands.Add(Command(LockRecords, (object)ids));
        commands.BatchCommands.Add(Command(RaiseScores, ids, updates.Select(w => w.ClassName).ToArray(),
            updates.Select(w => w.OwnerHash).ToArray(), updates.Select(w => w.Score).ToArray(), now));
    }

    /// <summary>
    /// Reads the records that <see cref="AddUpdates"/> locked, the reader on the lock's result, and tells each
    /// update what the raise made of them. The batch's writes of one record were all waiting at once, so they
    /// may be told in any order: as if the highest came first and raised the record (when it did), and every
    /// other then found it no lower and left it as it is.
    /// </summary>
    private static async Task ReadUpdatesAsync(NpgsqlDataReader reader, List<StoreWrite> updates)
    {
        var locked = new Dictionary<string, (string ClassName, string Name, int Score, string OwnerHash, bool Verified)>(StringComparer.Ordinal);
        while (await reader.ReadAsync())
            locked[reader.GetString(0)] = (reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetString(4), reader.GetBoolean(5));
        // The record's own updates (its class and installation), and the first of the highest among them.
        var raisers = new Dictionary<string, StoreWrite>(StringComparer.Ordinal);
        foreach (var update in updates)
        {
            if (!locked.TryGetValue(update.Id!, out var record) || record.ClassName != update.ClassName)
                update.Refusal = new RankingException(RankingErrorKind.NotFound, "No such record.");
            else if (record.OwnerHash != update.OwnerHash)
                update.Refusal = new RankingException(RankingErrorKind.Forbidden, "The record belongs to another installation.");
            else if (!raisers.TryGetValue(update.Id!, out var best) || update.Score > best.Score)
                raisers[update.Id!] = update;
        }
        foreach (var update in updates)
        {
            if (update.Refusal is not null)
                continue;
            var record = locked[update.Id!];
            var raiser = raisers[update.Id!];
            var raised = raiser.Score > record.Score;
            update.Wrote = raised && ReferenceEquals(raiser, update);
            update.Result = raised
                ? new RankingRecord(update.Id!, update.ClassName, record.Name, raiser.Score)
                : new RankingRecord(update.Id!, update.ClassName, record.Name, record.Score, record.Verified);
        }
        await reader.NextResultAsync();
    }

    private static void SetInserted(StoreWrite write, HashSet<string> stored)
    {
        if (stored.Contains(write.NewId!))
        {
            write.Result = new RankingRecord(write.NewId!, write.ClassName, write.Name!, write.Score);
            write.Wrote = true;
        }
        else
        {
            write.Refusal = new RankingException(RankingErrorKind.NameTaken, "The name is already in use.");
        }
    }

    /// <summary>Reads the one row of <see cref="UpdateIfOwner"/> into the write's result or refusal.</summary>
    private static async Task ReadUpdateAsync(NpgsqlDataReader reader, StoreWrite update, string? id = null)
    {
        if (!await reader.ReadAsync())
            throw new InvalidOperationException("An update gave no answer.");
        id ??= update.Id!;
        if (!reader.IsDBNull(0))
        {
            update.Result = new RankingRecord(id, update.ClassName, reader.GetString(0), update.Score);
            update.Wrote = true;
        }
        else if (reader.IsDBNull(1))
            update.Refusal = new RankingException(RankingErrorKind.NotFound, "No such record.");
        else if (!reader.GetBoolean(3))
            update.Refusal = new RankingException(RankingErrorKind.Forbidden, "The record belongs to another installation.");
        else
            // A replayed or late save with a lower score: the best stays.
            update.Result = new RankingRecord(id, update.ClassName, reader.GetString(1), reader.GetInt32(2), reader.GetBoolean(4));
    }

    /// <summary>
    /// One best score in a transaction of its own: the name (and its look) claimed, the installation's record of
    /// it found under a lock on the name, then raised or inserted. Acknowledged after its commit, like a batch.
    /// </summary>
    private async Task<RankingRecord> SubmitBestAsync(StoreWrite write, CancellationToken ct)
    {
        if (write.Replay is null)
            return await SubmitPlainBestAsync(write, ct);
        try
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            await using var connection = await _dataSource.OpenConnectionAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, ct);
            await using (var lockName = new NpgsqlCommand(LockName, connection, transaction))
            {
                lockName.Parameters.Add(new NpgsqlParameter { Value = write.ClassName });
                lockName.Parameters.Add(new NpgsqlParameter { Value = write.Name! });
                await lockName.ExecuteNonQueryAsync(ct);
            }
            string? own;
            await using (var find = new NpgsqlCommand(OwnRecord, connection, transaction))
            {
                find.Parameters.Add(new NpgsqlParameter { Value = write.ClassName });
                find.Parameters.Add(new NpgsqlParameter { Value = write.Name! });
                find.Parameters.Add(new NpgsqlParameter { Value = write.OwnerHash });
                own = await find.ExecuteScalarAsync(ct) as string;
            }
            if (write.Replay is not null)
            {
                await using var course = new NpgsqlCommand(CourseHolder, connection, transaction);
                course.Parameters.Add(new NpgsqlParameter { Value = write.ClassName });
                course.Parameters.Add(new NpgsqlParameter { Value = write.ReplaySeed });
                if (await course.ExecuteScalarAsync(ct) is string holder && holder != own)
                    throw new RankingException(RankingErrorKind.Unverified, ReplayCourse.TakenMessage);
            }
            await using var commands = new NpgsqlBatch(connection) { Transaction = transaction };
            if (own is not null)
                commands.BatchCommands.Add(Command(UpdateIfOwner, write.Score, now, own, write.ClassName, write.OwnerHash));
            else
                AddInserts(commands, [write], now);
            await using (var reader = await commands.ExecuteReaderAsync(ct))
            {
                if (own is not null)
                {
                    await ReadUpdateAsync(reader, write, own);
                }
                else
                {
                    var stored = new HashSet<string>(StringComparer.Ordinal);
                    // The two claims return nothing; the insert returns the ids it made.
                    do
                    {
                        while (await reader.ReadAsync(ct))
                            stored.Add(reader.GetString(0));
                    }
                    while (await reader.NextResultAsync(ct));
                    SetInserted(write, stored);
                }
            }
            if (write.Refusal is not null)
                throw write.Refusal;
            if (write.Wrote && write.Replay is not null)
            {
                await using var keep = new NpgsqlCommand(SetReplay, connection, transaction);
                keep.Parameters.Add(new NpgsqlParameter { Value = write.Result!.Id });
                keep.Parameters.Add(new NpgsqlParameter { Value = write.Replay });
                keep.Parameters.Add(new NpgsqlParameter { Value = write.ReplaySeed });
                await keep.ExecuteNonQueryAsync(ct);
                write.Result = write.Result with { Verified = true };
            }
            await transaction.CommitAsync(ct);
            _committed?.Invoke(1, System.Diagnostics.Stopwatch.GetElapsedTime(started));
            if (write.Wrote)
            {
                _classChanged(write.ClassName);
                await TellOthersAsync(write.ClassName, connection);
            }
        }
        catch (RankingException)
        {
            throw;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && e.ConstraintName == "ix_ranking_records_course")
        {
            // Another record took the same challenge at the same moment; this transaction has stored nothing.
            throw new RankingException(RankingErrorKind.Unverified, ReplayCourse.TakenMessage, e);
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException or OperationCanceledException)
        {
            throw new RankingException(RankingErrorKind.Unavailable, StoreOperation.UnavailableMessage, e);
        }
        return write.Result!;
    }

    /// <summary>
    /// A best score without a replay in two round trips: the lock on the name and the look-up of the
    /// installation's record, then the raise or insert, the COMMIT and the notification, the way a batch of the
    /// loops sends them. Nothing in the second depends on an answer the first has not given, and a refused write
    /// commits nothing, as in a batch. Sent one statement at a time, the same work waited for five.
    /// </summary>
    private async Task<RankingRecord> SubmitPlainBestAsync(StoreWrite write, CancellationToken ct)
    {
        try
        {
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            await using var connection = await _dataSource.OpenConnectionAsync(ct);
            string? own;
            await using (var find = new NpgsqlBatch(connection))
            {
                find.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN ISOLATION LEVEL READ COMMITTED"));
                find.BatchCommands.Add(Command(LockName, write.ClassName, write.Name!));
                find.BatchCommands.Add(Command(OwnRecord, write.ClassName, write.Name!, write.OwnerHash));
                try
                {
                    await using var reader = await find.ExecuteReaderAsync(ct);
                    // The lock answers one row of nothing; the look-up its record's id, if any.
                    await reader.NextResultAsync(ct);
                    own = await reader.ReadAsync(ct) ? reader.GetString(0) : null;
                    while (await reader.NextResultAsync(ct))
                    {
                    }
                }
                catch
                {
                    await RollBackAsync(connection);
                    throw;
                }
            }

            await using var commands = new NpgsqlBatch(connection);
            if (own is not null)
                commands.BatchCommands.Add(Command(UpdateIfOwner, write.Score, now, own, write.ClassName, write.OwnerHash));
            else
                AddInserts(commands, [write], now);
            commands.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
            var tell = AddTell(commands, [write.ClassName]);
            var stored = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                await using var reader = await commands.ExecuteReaderAsync(ct);
                if (own is not null)
                {
                    await ReadUpdateAsync(reader, write, own);
                }
                else
                {
                    // The claims return no rows, so the first answer is the insert's: the id it made, if any.
                    while (await reader.ReadAsync(ct))
                        stored.Add(reader.GetString(0));
                }
                // Reading to the end surfaces an error of any later statement, the COMMIT included.
                while (await reader.NextResultAsync(ct))
                {
                }
            }
            catch (PostgresException e) when (e.BatchCommand is { } failed && tell.Contains(failed))
            {
                // Committed; only the notification failed, so the others learn of the change late.
                await RollBackAsync(connection);
            }
            catch
            {
                await RollBackAsync(connection);
                throw;
            }
            if (own is null)
                SetInserted(write, stored);
            if (write.Refusal is not null)
                throw write.Refusal;
            if (write.Wrote)
                _classChanged(write.ClassName);
        }
        catch (RankingException)
        {
            throw;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException or OperationCanceledException)
        {
            throw new RankingException(RankingErrorKind.Unavailable, StoreOperation.UnavailableMessage, e);
        }
        return write.Result!;
    }

    /// <summary>The failed transaction is still open on the connection; end it before the pool hands it out again.</summary>
    private static async Task RollBackAsync(NpgsqlConnection connection)
    {
        try
        {
            await using var rollback = new NpgsqlCommand("ROLLBACK", connection);
            await rollback.ExecuteNonQueryAsync();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException)
        {
            // A broken connection is dropped by the pool anyway.
        }
    }

    private static NpgsqlBatchCommand Command(string sql, params object[] values)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var value in values)
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }
}
