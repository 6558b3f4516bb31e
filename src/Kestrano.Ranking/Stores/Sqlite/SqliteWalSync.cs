using System.Collections.Concurrent;

namespace Kestrano.Ranking;

/// <summary>
/// Makes committed batches durable before their writes are acknowledged. The writer commits without waiting
/// for the disk (synchronous NORMAL) and hands each committed batch here; this thread forces the WAL file to
/// the disk and only then completes the writes of every batch that was committed before the flush began.
/// That is the guarantee of synchronous FULL (what was acknowledged survives a power cut), but the writer
/// builds the next batch while the disk works instead of waiting for it. Committed data may be read by
/// others a moment before it is on the disk; no one is told it was stored before it is.
/// </summary>
internal sealed class SqliteWalSync : IDisposable
{
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(30);

    private readonly string _walPath;
    private readonly BlockingCollection<SqliteWrite[]> _committed = new();
    private readonly Thread _thread;
    private FileStream? _wal;

    public SqliteWalSync(string databasePath)
    {
        _walPath = databasePath + "-wal";
        _thread = new Thread(Run) { IsBackground = true, Name = "Kestrano ranking WAL sync" };
        _thread.Start();
    }

    /// <summary>Takes a batch whose transaction has committed; its writes complete after the next flush.</summary>
    public void Acknowledge(SqliteWrite[] batch)
    {
        try
        {
            _committed.Add(batch);
        }
        catch (InvalidOperationException)
        {
            // Closed: the writer drains before closing this, so this is only reached after a failed drain.
            Fail([batch], new IOException("The ranking store was closed before its last writes reached the disk."));
        }
    }

    /// <summary>Flushes and completes what is waiting, then closes the file.</summary>
    public void Dispose()
    {
        _committed.CompleteAdding();
        _thread.Join(DrainTimeout);
        _wal?.Dispose();
        _wal = null;
    }

    private void Run()
    {
        var batches = new List<SqliteWrite[]>();
        foreach (var first in _committed.GetConsumingEnumerable())
        {
            batches.Clear();
            batches.Add(first);
            while (_committed.TryTake(out var next))
                batches.Add(next);
            try
            {
                // fsync flushes every write to the file, whichever handle made it.
                _wal ??= new FileStream(_walPath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                _wal.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Whether these writes are on the disk is unknown; their callers hear that it failed.
                _wal?.Dispose();
                _wal = null;
                Fail(batches, e);
                continue;
            }
            foreach (var batch in batches)
            {
                foreach (var write in batch)
                    write.Complete();
            }
        }
    }

    private static void Fail(IEnumerable<SqliteWrite[]> batches, Exception failure)
    {
        foreach (var batch in batches)
        {
            foreach (var write in batch)
                write.Fail(new RankingException(RankingErrorKind.Unavailable, StoreOperation.UnavailableMessage, failure));
        }
    }
}
