using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kestrano.Ranking;

/// <summary>
/// Copies the log into the database file on a thread and connection of its own, so that the writer does not
/// stop for it (see <see cref="SqliteWalLimits"/>): the writer reports the pages it wrote, every
/// <see cref="SqliteWalLimits.CheckpointPages"/> pages this thread runs a passive checkpoint, which copies
/// what is committed without taking the write lock or waiting for readers, and when the log has grown to
/// <see cref="SqliteWalLimits.MaxLogPages"/> it holds the writer back between two batches (see
/// <see cref="WaitWhileRestarting"/>) for one more checkpoint, which copies the little that is left; with the
/// whole log copied, the next commit writes the log from its start. A checkpoint that fails or finds the file
/// busy is only late; the writer's own bound still holds.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    private static readonly TimeSpan WriterPauseTimeout = TimeSpan.FromSeconds(1);

    private readonly string _connectionString;
    private readonly SqliteWalLimits _limits;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private readonly Thread _thread;
    private SqliteConnection? _connection;
    private long _pending;
    private int _completed;
    private int _restarts;
    private volatile bool _restartWanted;
    private bool _writerHeld;
    private bool _closed;

    public SqliteCheckpointer(string connectionString, SqliteWalLimits limits, TimeProvider time)
    {
        _connectionString = connectionString;
        _limits = limits;
        _time = time;
        _thread = new Thread(Run) { IsBackground = true, Name = "Kestrano ranking checkpoint" };
        _thread.Start();
    }

    /// <summary>Checkpoints that ran to the end, whether or not they found anything to copy.</summary>
    public int Completed => Volatile.Read(ref _completed);

    /// <summary>Checkpoints that ran to the end with the writer held back, each letting the log start over.</summary>
    public int Restarts => Volatile.Read(ref _restarts);

    /// <summary>Called by the writer after each commit with the pages it wrote to the log.</summary>
    public void PagesWritten(int pages)
    {
        if (pages <= 0)
            return;
        lock (_gate)
        {
            _pending += pages;
            if (_pending >= _limits.CheckpointPages)
                Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Called by the writer before it begins a transaction: while a restart is wanted, it waits here, outside
    /// any transaction, until the restart is done (or has given up).
    /// </summary>
    public void WaitWhileRestarting()
    {
        if (!_restartWanted)
            return;
        lock (_gate)
        {
            _writerHeld = true;
            Monitor.PulseAll(_gate);
            using var deadline = new ClockDeadline(_gate, WriterPauseTimeout, _time);
            while (_restartWanted && !_closed && !deadline.Passed)
                Monitor.Wait(_gate);
            _writerHeld = false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        _connection?.Dispose();
        _connection = null;
    }

    private void Run()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_pending < _limits.CheckpointPages && !_closed)
                    Monitor.Wait(_gate);
                if (_closed)
                    return;
                _pending = 0;
            }
            if (Checkpoint(raw.SQLITE_CHECKPOINT_PASSIVE) >= _limits.MaxLogPages)
                Restart();
        }
    }

    private void Restart()
    {
        lock (_gate)
        {
            _restartWanted = true;
            using var deadline = new ClockDeadline(_gate, WriterPauseTimeout, _time);
            while (!_writerHeld && !_closed && !deadline.Passed)
                Monitor.Wait(_gate);
            if (!_writerHeld)
            {
                // The writer is idle or gone: nothing is being appended, so a restart needs no pause.
                _restartWanted = false;
            }
        }
        try
        {
            if (Checkpoint(raw.SQLITE_CHECKPOINT_PASSIVE) >= 0)
                Interlocked.Increment(ref _restarts);
        }
        finally
        {
            lock (_gate)
            {
                _restartWanted = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Runs one checkpoint; returns the pages in the log, or -1 when it did not run to the end.</summary>
    private int Checkpoint(int mode)
    {
        try
        {
            var connection = _connection ??= Open();
            var rc = raw.sqlite3_wal_checkpoint_v2(connection.Handle, "main", mode, out var logPages, out _);
            if (rc == raw.SQLITE_OK)
            {
                Interlocked.Increment(ref _completed);
                return logPages;
            }
            if (rc != raw.SQLITE_BUSY && rc != raw.SQLITE_LOCKED)
                Close();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            // The writer's own bound copies the log if this thread cannot; the next try opens a new connection.
            Close();
        }
        return -1;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            // A connection learns that the file is in WAL mode only when it first reads it; before that a
            // checkpoint on it does nothing.
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT COUNT(*) FROM sqlite_master";
            read.ExecuteScalar();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private void Close()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
