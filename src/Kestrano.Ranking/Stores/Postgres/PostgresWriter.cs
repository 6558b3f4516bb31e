using System.Threading.Channels;
using Npgsql;

namespace Kestrano.Ranking;

/// <summary>
/// The writes of one server instance, committed many at a time: each of a few loops takes whatever is waiting
/// and sends it as one batch (BEGIN, two statements per insert, one per update, COMMIT) in a single round trip,
/// so a batch pays the commit's wait for the disk once. A write is acknowledged only after the COMMIT of its
/// batch has come back. Within a batch, names are claimed in name order and records updated in id order, so
/// batches of several instances on one database lock in the same order and cannot deadlock each other.
/// </summary>
internal sealed class PostgresWriter : IAsyncDisposable
{
    private const int MaxBatch = 256;

    // Two batches in flight: one is being written while the other waits for its commit.
    private const int Loops = 2;

    private const string ClaimName =
        "INSERT INTO name_owners (name, owner_hash, created_ms) VALUES ($1, $2, $3) ON CONFLICT (name) DO NOTHING";

    // A statement of its own after the claim: in read committed it sees a competing claim that the claim waited for.
    private const string InsertIfOwner =
        "INSERT INTO ranking_records (id, class_name, name, score, owner_hash, created_ms, updated_ms) "
        + "SELECT $1, $2, $3, $4, $5, $6, $6 WHERE EXISTS (SELECT 1 FROM name_owners WHERE name = $3 AND owner_hash = $5)";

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
        var inserts = new List<(StoreWrite Write, NpgsqlBatchCommand Command)>();
        foreach (var write in ordered)
        {
            write.Result = null;
            write.Refusal = null;
            if (write.IsInsert)
            {
                commands.BatchCommands.Add(Command(ClaimName, write.Name!, write.OwnerHash, now));
                var insert = Command(InsertIfOwner, write.NewId!, write.ClassName, write.Name!, write.Score, write.OwnerHash, now);
                commands.BatchCommands.Add(insert);
                inserts.Add((write, insert));
            }
            else
            {
                commands.BatchCommands.Add(Command(UpdateIfOwner, write.Score, now, write.Id!, write.ClassName, write.OwnerHash));
            }
        }
        commands.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));

        try
        {
            await using (var reader = await commands.ExecuteReaderAsync())
            {
                // Only the updates return rows, one each, in the order they were sent.
                foreach (var update in ordered.Where(w => !w.IsInsert))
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

        foreach (var (write, insert) in inserts)
        {
            if (insert.RecordsAffected == 1)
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
