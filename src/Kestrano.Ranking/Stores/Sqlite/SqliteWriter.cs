using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking;

/// <summary>
/// The store's only writer: one thread and one connection that take the waiting writes in arrival order and
/// commit as many as are waiting in one transaction. SQLite lets one writer in at a time anyway, and making a
/// commit durable waits for the disk, so a batch pays that wait once for all its writes, and
/// <see cref="SqliteWalSync"/> pays it while this thread commits the next batch. Nobody's write is
/// acknowledged before the commit that holds it is on the disk.
/// </summary>
internal sealed class SqliteWriter : IDisposable
{
    private const int MaxBatch = 256;

    // Pages of WAL after which a commit copies them into the database file; SQLite's default is 1000. A
    // larger log is copied less often, and a page written by many batches is copied once.
    private const int AutoCheckpointPages = 1000;
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(30);

    private readonly string _connectionString;
    private readonly BlockingCollection<SqliteWrite> _queue = new();
    private readonly Thread _thread;
    private readonly SqliteWalSync _sync;
    private SqliteSession? _session;

    public SqliteWriter(string connectionString, string databasePath)
    {
        _connectionString = connectionString;
        _sync = new SqliteWalSync(databasePath);
        _thread = new Thread(Run) { IsBackground = true, Name = "Kestrano ranking writer" };
        _thread.Start();
    }

    public Task<RankingRecord> Submit(SqliteWrite write, CancellationToken ct)
    {
        write.WatchCancellation(ct);
        try
        {
            _queue.Add(write, CancellationToken.None);
        }
        catch (InvalidOperationException)
        {
            write.Fail(new RankingException(RankingErrorKind.Unavailable, "The ranking store is closed."));
        }
        return write.Outcome;
    }

    /// <summary>Lets the writes already waiting finish, then closes the connection.</summary>
    public void Dispose()
    {
        _queue.CompleteAdding();
        if (Thread.CurrentThread != _thread)
            _thread.Join(DrainTimeout);
        _sync.Dispose();
        _session?.Dispose();
        _session = null;
    }

    private void Run()
    {
        var batch = new List<SqliteWrite>(MaxBatch);
        foreach (var first in _queue.GetConsumingEnumerable())
        {
            batch.Clear();
            if (first.TryTake())
                batch.Add(first);
            while (batch.Count < MaxBatch && _queue.TryTake(out var next))
            {
                if (next.TryTake())
                    batch.Add(next);
            }
            if (batch.Count > 0)
                Commit(batch);
        }
    }

    private void Commit(List<SqliteWrite> batch)
    {
        try
        {
            CommitTogether(batch);
            _sync.Acknowledge([.. batch]);
        }
        catch (Exception e) when (batch.Count > 1 && e is SqliteWriteStepException)
        {
            // One write broke the transaction; the others should not fail for it.
            foreach (var write in batch)
                Commit([write]);
        }
        catch (Exception e)
        {
            var failure = e is SqliteWriteStepException step ? step.InnerException! : e;
            foreach (var write in batch)
                write.Fail(new RankingException(RankingErrorKind.Unavailable, StoreOperation.UnavailableMessage, failure));
        }
    }

    private void CommitTogether(List<SqliteWrite> batch)
    {
        var session = _session ??= OpenSession();
        try
        {
            // IMMEDIATE takes the write lock up front, waiting out another process's writer within the busy timeout.
            using var transaction = session.Connection.BeginTransaction(deferred: false);
            session.Transaction = transaction;
            var changed = new Dictionary<string, long>(StringComparer.Ordinal);
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            foreach (var write in batch)
            {
                write.Result = null;
                write.Refusal = null;
                try
                {
                    write.Result = write.IsInsert
                        ? SqliteStatements.Insert(session, write.ClassName, write.Name!, write.Score, write.OwnerHash, now)
                        : SqliteStatements.UpdateScore(session, write.ClassName, write.Id!, write.Score, write.OwnerHash, now);
                    changed[write.ClassName] = changed.GetValueOrDefault(write.ClassName) + (write.IsInsert ? 1 : 0);
                }
                catch (RankingException refusal)
                {
                    // A refusal wrote nothing, so the rest of the batch goes on.
                    write.Refusal = refusal;
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException)
                {
                    throw new SqliteWriteStepException(e);
                }
            }
            foreach (var (className, added) in changed)
                SqliteStatements.MarkChanged(session, className, added);
            transaction.Commit();
        }
        catch
        {
            // The connection may be left in any state; the next batch starts on a new one.
            session.Transaction = null;
            _session = null;
            session.Dispose();
            throw;
        }
        session.Transaction = null;
    }

    private SqliteSession OpenSession()
    {
        var session = SqliteSession.Open(_connectionString);
        try
        {
            // NORMAL: the commit does not wait for the disk; SqliteWalSync does before anyone is told.
            session.Execute($"PRAGMA synchronous = NORMAL; PRAGMA wal_autocheckpoint = {AutoCheckpointPages};");
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }
}
