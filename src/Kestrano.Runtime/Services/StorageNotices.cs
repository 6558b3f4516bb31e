namespace Kestrano.Runtime;

/// <summary>
/// What the host found wrong with the game's own files, each kind said at most once per run. Posted from
/// whichever thread found the fault (the ranking opens its files off the main thread); the game listens and shows
/// them in the window. Notices posted before anyone listens are kept and handed over when listening starts.
/// </summary>
public sealed class StorageNotices
{
    private readonly Lock _lock = new();
    private readonly Queue<StorageNotice> _pending = new();
    private readonly HashSet<StorageNotice> _posted = [];
    private Action<StorageNotice>? _listener;

    /// <summary>Says <paramref name="notice"/> unless this run has said it already.</summary>
    public void Post(StorageNotice notice)
    {
        Action<StorageNotice>? listener;
        lock (_lock)
        {
            if (!_posted.Add(notice)) return;
            listener = _listener;
            if (listener == null)
            {
                _pending.Enqueue(notice);
                return;
            }
        }
        listener(notice);
    }

    /// <summary>
    /// Hands every notice to <paramref name="listener"/>, on the thread that posts it; those posted so far are handed
    /// over at once, in order.
    /// </summary>
    public void Listen(Action<StorageNotice> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        StorageNotice[] earlier;
        lock (_lock)
        {
            _listener = listener;
            earlier = [.. _pending];
            _pending.Clear();
        }
        foreach (var notice in earlier) listener(notice);
    }

    /// <summary>The next notice not yet handed to a listener (for hosts that show them themselves).</summary>
    public bool TryTake(out StorageNotice notice)
    {
        lock (_lock) return _pending.TryDequeue(out notice);
    }
}
