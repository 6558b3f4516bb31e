using System.Threading.Channels;
using Npgsql;

namespace Kestrano.Ranking.Postgres;

/// <summary>
/// The writes of one server instance, committed many at a time: each of a few loops takes whatever is waiting
/// and sends it in a single round trip (BEGIN; one statement that claims the new names of all inserts, one
/// that inserts every record whose name its installation holds, one per update; COMMIT), so a batch pays the
/// commit's wait for the disk once. A write is acknowledged only after the COMMIT of its batch has come back.
/// Within a batch, names are claimed in name order and records updated in id order, so batches of several
/// instances on one database lock in the same order and cannot deadlock each other.
/// </summary>
internal sealed class PostgresWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    // Batches in flight at once: while some wait for their commit, others are sent. More did not help on the
    // benchmark machine (the commits then queue in the database), fewer left the connections idle.
    private const int Loops = 4;

    // Where one batch holds a name twice, the first in the batch's order claims it.
    private const string ClaimNames =
        "INSERT INTO name_owners (name, owner_hash, created_ms) "
        + "SELECT name, owner_hash, $3 FROM unnest($1::text[], $2::text[]) WITH ORDINALITY AS w(name, owner_hash, ord) "
        + "ORDER BY ord ON CONFLICT (name) DO NOTHING";

    // A statement of its own after the claims: in read committed it sees a competing claim that a claim waited
    // for. Records are made in the batch's order, which gives their insertion order (seq).
    private const string InsertIfOwner =
        "INSERT INTO ranking_records (id, class_name, name, score, owner_hash, created_ms, updated_ms) "
        + "SELECT w.id, w.class_name, w.name, w.score, w.owner_hash, $6, $6 "
        + "FROM unnest($1::text[], $2::text[], $3::text[], $4::integer[], $5::text[]) WITH ORDINALITY AS w(id, class_name, name, score, owner_hash, ord) "
        + "WHERE EXISTS (SELECT 1 FROM name_owners o WHERE o.name = w.name AND o.owner_hash = w.owner_hash) "
        + "ORDER BY w.ord RETURNING id";

    // One row always: the name when the owner's record was changed, and whether the record exists at all.
    private const string UpdateIfOwner =
        "WITH changed AS (UPDATE ranking_records SET score = $1, updated_ms = $2 "
        + "WHERE id = $3 AND class_name = $4 AND owner_hash = $5 RETURNING name) "
        + "SELECT (SELECT name FROM changed), EXISTS (SELECT 1 FROM ranking_records WHERE id = $3 AND class_name = $4)";

    private readonly NpgsqlDataSource _dataSource;
    private readonly Action<string> _classChanged;
    private readonly Channel<StoreWrite> _queue = Channel.CreateUnbounded<StoreWrite>();
    private readonly Task[] _loops;

    /// <param name="classChanged">Told of every class a batch changed, after its commit and before any acknowledgement.</param>
    public PostgresWriter(NpgsqlDataSource dataSource, Action<string> classChanged)
    {
        _dataSource = dataSource;
        _classChanged = classChanged;
        _loops = Enumerable.Range(0, Loops).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    public Task<RankingRecord> Submit(StoreWrite write, CancellationToken ct)
    {
        write.WatchCancellation(ct);
        if (!_queue.Writer.TryWrite(write))
            write.Fail(new RankingException(RankingErrorKind.Unavailable, "The ranking store is closed."));
        return write.Outcome;
    }

    /// <summary>Lets the writes already waiting finish.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_loops);
    }

    private async Task RunAsync()
    {
        var batch = new List<StoreWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
            {
                if (write.TryTake())
                    batch.Add(write);
            }
            if (batch.Count > 0)
                await CommitAsync(batch);
        }
    }

    private async Task CommitAsync(List<StoreWrite> batch)
    {
        try
        {
            await CommitTogetherAsync(batch);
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
            if (write.Result is not null)
                _classChanged(write.ClassName);
        }
        foreach (var write in batch)
            write.Complete();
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
            commands.BatchCommands.Add(Command(ClaimNames, inserts.Select(w => w.Name!).ToArray(), inserts.Select(w => w.OwnerHash).ToArray(), now));
            commands.BatchCommands.Add(Command(InsertIfOwner,
                inserts.Select(w => w.NewId!).ToArray(), inserts.Select(w => w.ClassName).ToArray(), inserts.Select(w => w.Name!).ToArray(),
                inserts.Select(w => w.Score).ToArray(), inserts.Select(w => w.OwnerHash).ToArray(), now));
        }
        foreach (var update in updates)
            commands.BatchCommands.Add(Command(UpdateIfOwner, update.Score, now, update.Id!, update.ClassName, update.OwnerHash));
        commands.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));

        foreach (var write in ordered)
        {
            write.Result = null;
            write.Refusal = null;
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
                foreach (var update in updates)
                {
                    if (!await reader.ReadAsync())
                        throw new InvalidOperationException("An update gave no answer.");
                    if (!reader.IsDBNull(0))
                        update.Result = new RankingRecord(update.Id!, update.ClassName, reader.GetString(0), update.Score);
                    else
                        update.Refusal = reader.GetBoolean(1)
                            ? new RankingException(RankingErrorKind.Forbidden, "The record belongs to another installation.")
                            : new RankingException(RankingErrorKind.NotFound, "No such record.");
                    await reader.NextResultAsync();
                }
                // Reading to the end surfaces an error of any later statement, the COMMIT included.
                while (await reader.NextResultAsync())
                {
                }
            }
        }
        catch (PostgresException)
        {
            await RollBackAsync(connection);
            throw;
        }

        foreach (var write in inserts)
        {
            if (stored.Contains(write.NewId!))
                write.Result = new RankingRecord(write.NewId!, write.ClassName, write.Name!, write.Score);
            else
                write.Refusal = new RankingException(RankingErrorKind.NameTaken, "The name is already in use.");
        }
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
