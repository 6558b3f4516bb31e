using System.Collections.Concurrent;

namespace Kestrano.Runtime;

/// <summary>
/// Hands the callbacks of asynchronous services to the main thread: any thread posts, the engine runs them at the
/// start of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly ILog _log;

    internal MainThreadQueue(ILog log) => _log = log;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int PendingCount => _queue.Count;

    internal void Drain()
    {
        // Only what was queued before this frame; callbacks that post again run next frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { _log.Error("A service callback failed.", e); }
        }
    }
}
