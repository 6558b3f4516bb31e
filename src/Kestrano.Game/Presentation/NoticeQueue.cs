namespace Kestrano.Game.Presentation;

/// <summary>
/// The notices waiting to be shown, one after another. It lives as long as the engine, so a notice posted just
/// before a retry or return is still shown (or finishes showing) in the fresh scene. Main thread only: post from
/// a component, a routine or a callback the engine delivers on the main thread.
/// </summary>
public sealed class NoticeQueue
{
    /// <summary>How long one notice stays, fades included, in real seconds (it also runs while play is paused).</summary>
    public const float ShowSeconds = 6f;

    private readonly Queue<Notice> _waiting = new();

    /// <summary>The notice on screen now, if any.</summary>
    public Notice? Current { get; private set; }

    /// <summary>Real seconds the current notice has been on screen.</summary>
    public float Elapsed { get; private set; }

    public int WaitingCount => _waiting.Count;

    /// <summary>Queues a notice; one that is already showing or waiting is not queued twice.</summary>
    public bool Post(Notice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        if (notice == Current || _waiting.Contains(notice)) return false;
        _waiting.Enqueue(notice);
        return true;
    }

    /// <summary>Moves the clock of the current notice on, and brings the next one up when it is over.</summary>
    public void Advance(float realSeconds)
    {
        if (Current != null)
        {
            Elapsed += realSeconds;
            if (Elapsed < ShowSeconds) return;
            Current = null;
        }
        if (_waiting.Count == 0) return;
        Current = _waiting.Dequeue();
        Elapsed = 0f;
    }
}
