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

    // The writer's page cache, in KiB (SQLite's default is 2 MiB): a batch touches pages all over the board and
    // name indexes, and a page that is not kept must be read back from the log or the file.
    private const int CacheKibibytes = 65536;

    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(30);

    private readonly string _connectionString;
    private readonly BlockingCollection<StoreWrite> _queue = new();
    private readonly Thread _thread;
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TimeProvider _time;
    private readonly SqliteWalSync _sync;
    private readonly SqliteWalLimits _walLimits;
    private readonly SqliteCheckpointer _checkpointer;
    private readonly List<ClassChange> _changes = new(RankingClasses.All.Count);
    private readonly Action<int, TimeSpan>? _committed;
    private SqliteSession? _session;
    private SqliteWriteStatements? _statements;

    /// <param name="time">The clock of the writer's deadlines: its pause for a log restart and its drain on closing.</param>
    /// <param name="committed">Told of each batch committed: its writes and the time its transaction took.</param>
    public SqliteWriter(string connectionString, string databasePath, SqliteWalLimits walLimits, Action<FileStream> flushLog, TimeProvider time,
        Action<int, TimeSpan>? committed = null)
    {
        _committed = committed;
        _connectionString = connectionString;
        _walLimits = walLimits;
        _time = time;
        _sync = new SqliteWalSync(databasePath, flushLog, time);
        _checkpointer = new SqliteCheckpointer(connectionString, walLimits, time);
        _thread = new Thread(RunToEnd) { IsBackground = true, Name = "Kestrano ranking writer" };
        _thread.Start();
    }

    public Task<RankingRecord> Submit(StoreWrite write, CancellationToken ct)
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
            ClockDeadline.Wait(_ended.Task, DrainTimeout, _time);
        _sync.Dispose();
        _checkpointer.Dispose();
        CloseSession();
    }

    /// <summary>Checkpoints that the checkpoint thread has run.</summary>
    internal int BackgroundCheckpoints => _checkpointer.Completed;

    /// <summary>Restart checkpoints that the checkpoint thread has run.</summary>
    internal int LogRestarts => _checkpointer.Restarts;

    private void RunToEnd()
    {
        try
        {
            Run();
        }
        finally
        {
            _ended.TrySetResult();
        }
    }

    private void Run()
    {
        var batch = new List<StoreWrite>(MaxBatch);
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

    private void Commit(List<StoreWrite> batch)
    {
        try
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            CommitTogether(batch);
            _committed?.Invoke(batch.Count, System.Diagnostics.Stopwatch.GetElapsedTime(started));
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

    private void CommitTogether(List<StoreWrite> batch)
    {
        _checkpointer.WaitWhileRestarting();
        var statements = _statements ??= OpenStatements();
        try
        {
            statements.Begin();
            _changes.Clear();
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            foreach (var write in batch)
            {
                write.Result = null;
                write.Refusal = null;
                try
                {
                    var change = Change(statements, write.ClassName);
                    var own = write.Kind == StoreWriteKind.Best ? statements.OwnRecord(write.ClassName, write.Name!, write.OwnerHash) : null;
                    // Checked before anything is written, so that the refusal writes nothing.
                    if (write.Replay is not null && statements.CourseHolder(write.ClassName, write.ReplaySeed) is { } holder && holder != own?.Id)
                        throw new RankingException(RankingErrorKind.Unverified, ReplayCourse.TakenMessage);
                    if (write.Kind == StoreWriteKind.Update || own is not null)
                    {
                        (write.Result, write.Wrote) = statements.UpdateScore(write.ClassName, write.Id ?? own!.Value.Id, write.Score, write.OwnerHash, now, write.Replay, write.ReplaySeed);
                    }
                    else
                    {
                        write.Result = statements.Insert(write.NewId!, write.ClassName, write.Name!, write.Skeleton!, write.Score, write.OwnerHash, change.NextSeq, now, write.Replay, write.ReplaySeed);
                        write.Wrote = true;
                        change.NextSeq++;
                        change.Added++;
                    }
                    change.Written |= write.Wrote;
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
            foreach (var change in _changes)
            {
                if (change.Written)
                    statements.MarkChanged(change.ClassName, change.Added, change.NextSeq);
            }
            statements.Commit();
        }
        catch
        {
            // The connection may be left in any state; the next batch starts on a new one.
            try
            {
                statements.Rollback();
            }
            catch (SqliteException)
            {
                // Closing the connection below rolls back whatever is still open.
            }
            CloseSession();
            throw;
        }
        _checkpointer.PagesWritten(statements.TakePagesWritten());
    }

    /// <summary>What the batch changes in one class; its next seq is read once per batch, inside the transaction.</summary>
    private ClassChange Change(SqliteWriteStatements statements, string className)
    {
        foreach (var known in _changes)
        {
            if (ReferenceEquals(known.ClassName, className) || known.ClassName == className)
                return known;
        }
        var change = new ClassChange(className, statements.NextSeq(className));
        _changes.Add(change);
        return change;
    }

    private SqliteWriteStatements OpenStatements()
    {
        var session = OpenSession();
        try
        {
            var statements = new SqliteWriteStatements(session.Connection);
            _session = session;
            return statements;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    private void CloseSession()
    {
        _statements?.Dispose();
        _statements = null;
        _session?.Dispose();
        _session = null;
    }

    private SqliteSession OpenSession()
    {
        var session = SqliteSession.Open(_connectionString);
        try
        {
            // NORMAL: the commit does not wait for the disk; SqliteWalSync does before anyone is told.
            session.Execute($"PRAGMA synchronous = NORMAL; PRAGMA cache_size = -{CacheKibibytes}; PRAGMA wal_autocheckpoint = {_walLimits.WriterCheckpointPages};");
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    private sealed class ClassChange(string className, long nextSeq)
    {
        public string ClassName { get; } = className;

        public long NextSeq { get; set; } = nextSeq;

        public long Added { get; set; }

        public bool Written { get; set; }
    }
}

