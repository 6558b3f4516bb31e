namespace Kestrano.Ranking;

/// <summary>
/// Makes committed batches durable before their writes are acknowledged. The writer commits without waiting
/// for the disk (synchronous NORMAL) and hands each committed batch here; a flusher forces the WAL file to the
/// disk and only then completes the writes of every batch that was committed before that flush began. That
/// is the guarantee of synchronous FULL (what was acknowledged survives a power cut), but the writer builds
/// the next batch while the disk works instead of waiting for it. Two flushers take turns, so a batch that
/// commits while a flush is under way gets a flush of its own at once instead of waiting for that one to
/// end. Committed data may be read by others a moment before it is on the disk; no one is told it was stored
/// before it is.
/// </summary>
internal sealed class SqliteWalSync : IDisposable
{
    private const int Flushers = 2;
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(30);

    private readonly string _walPath;
    private readonly Action<FileStream> _flush;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private readonly Queue<(long Number, StoreWrite[] Batch)> _waiting = new();
    private readonly Task _ended;
    private FileStream? _wal;
    private long _committed;
    private long _flushing;
    private long _durable;
    private bool _closed;

    /// <param name="flush">Forces the log file to the disk (<see cref="DiskFlush.Flush"/>; a test may watch it).</param>
    /// <param name="time">The clock of the wait for the last flushes when the store closes.</param>
    public SqliteWalSync(string databasePath, Action<FileStream> flush, TimeProvider time)
    {
        _walPath = databasePath + "-wal";
        _flush = flush;
        _time = time;
        var ended = new Task[Flushers];
        for (var i = 0; i < Flushers; i++)
        {
            var end = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            ended[i] = end.Task;
            new Thread(() =>
            {
                try
                {
                    Run();
                }
                finally
                {
                    end.TrySetResult();
                }
            }) { IsBackground = true, Name = "Kestrano ranking WAL flush" }.Start();
        }
        _ended = Task.WhenAll(ended);
    }

    /// <summary>Takes a batch whose transaction has committed; its writes complete after the next flush.</summary>
    public void Acknowledge(StoreWrite[] batch)
    {
        lock (_gate)
        {
            if (!_closed)
            {
                _waiting.Enqueue((++_committed, batch));
                Monitor.PulseAll(_gate);
                return;
            }
        }
        // Only reached when the writer failed to drain before closing.
        Fail(batch, new IOException("The ranking store was closed before its last writes reached the disk."));
    }

    /// <summary>Flushes and completes what is waiting, then closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        ClockDeadline.Wait(_ended, DrainTimeout, _time);
        _wal?.Dispose();
        _wal = null;
    }

    private void Run()
    {
        var done = new List<StoreWrite[]>();
        while (true)
        {
            long target;
            FileStream wal;
            lock (_gate)
            {
                while (_committed == _flushing && !(_closed && _committed == _durable))
                    Monitor.Wait(_gate);
                if (_committed == _flushing)
                    return;
                target = _committed;
                _flushing = target;
                Exception? failure = null;
                try
                {
                    _wal ??= new FileStream(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    failure = e;
                }
                if (failure is not null)
                {
                    Settle(target, done);
                    FailAll(done, failure);
                    continue;
                }
                wal = _wal!;
            }

            Exception? flushFailure = null;
            try
            {
                // The flush covers every write to the file, whichever handle made it, and waits for pages that
                // another flush has under way, so it makes every batch up to the target durable.
                _flush(wal);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                flushFailure = e;
            }

            lock (_gate)
            {
                Settle(target, done);
                Monitor.PulseAll(_gate);
            }
            if (flushFailure is not null)
            {
                // Whether these writes are on the disk is unknown; their callers hear that it failed.
                FailAll(done, flushFailure);
                continue;
            }
            foreach (var batch in done)
            {
                foreach (var write in batch)
                    write.Complete();
            }
        }
    }

    /// <summary>Takes out the batches up to the target that no other flush has settled. Called under the lock.</summary>
    private void Settle(long target, List<StoreWrite[]> done)
    {
        done.Clear();
        if (target > _durable)
            _durable = target;
        while (_waiting.TryPeek(out var next) && next.Number <= _durable)
            done.Add(_waiting.Dequeue().Batch);
    }

    private static void FailAll(List<StoreWrite[]> batches, Exception failure)
    {
        foreach (var batch in batches)
            Fail(batch, failure);
    }

    private static void Fail(StoreWrite[] batch, Exception failure)
    {
        foreach (var write in batch)
            write.Fail(new RankingException(RankingErrorKind.Unavailable, StoreOperation.UnavailableMessage, failure));
    }
}
