using System.Collections.Concurrent;

namespace Kestrano.Ranking;

/// <summary>
/// Idle read sessions, so that a read finds an open connection with its statements compiled. WAL lets any
/// number of readers run beside the writer; sessions beyond what is kept idle are closed after use.
/// </summary>
internal sealed class SqliteReaderPool(string connectionString) : IDisposable
{
    private static readonly int MaxIdle = Math.Max(4, Environment.ProcessorCount * 2);

    private readonly ConcurrentBag<SqliteSession> _idle = [];
    private int _idleCount;
    private volatile bool _disposed;

    /// <summary>Runs a read on a session of the pool. A session whose read failed is closed, not kept.</summary>
    public T Read<T>(Func<SqliteSession, T> read)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var session = Rent();
        T result;
        try
        {
            result = read(session);
        }
        catch
        {
            session.Dispose();
            throw;
        }
        Return(session);
        return result;
    }

    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var session))
            session.Dispose();
    }

    private SqliteSession Rent()
    {
        if (_idle.TryTake(out var session))
        {
            Interlocked.Decrement(ref _idleCount);
            return session;
        }
        return SqliteSession.Open(connectionString);
    }

    private void Return(SqliteSession session)
    {
        if (_disposed || Interlocked.Increment(ref _idleCount) > MaxIdle)
        {
            Interlocked.Decrement(ref _idleCount);
            session.Dispose();
            return;
        }
        _idle.Add(session);
        // A Dispose that ran meanwhile may have missed this one.
        if (_disposed && _idle.TryTake(out var late))
            late.Dispose();
    }
}
