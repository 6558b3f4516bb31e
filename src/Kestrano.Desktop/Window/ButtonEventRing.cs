namespace Kestrano.Desktop.Window;

/// <summary>
/// A fixed ring of button events between one writer (the system's event thread or window procedure) and one
/// reader (the frame). Nothing is allocated after construction and neither side takes a lock. When the reader has
/// fallen a whole ring behind, new events are dropped rather than old ones overwritten.
/// </summary>
internal sealed class ButtonEventRing
{
    private readonly ButtonEvent[] _slots;
    private readonly int _mask;
    private long _written;
    private long _read;

    public ButtonEventRing(int capacity = 256)
    {
        if (capacity < 2 || (capacity & (capacity - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(capacity), "a power of two");
        _slots = new ButtonEvent[capacity];
        _mask = capacity - 1;
    }

    /// <summary>Writer side. False when the ring is full and the event was dropped.</summary>
    public bool TryWrite(ButtonEvent e)
    {
        long written = _written;
        if (written - Volatile.Read(ref _read) >= _slots.Length) return false;
        _slots[written & _mask] = e;
        Volatile.Write(ref _written, written + 1);
        return true;
    }

    /// <summary>Reader side: the oldest event not read yet.</summary>
    public bool TryRead(out ButtonEvent e)
    {
        long read = _read;
        if (read == Volatile.Read(ref _written))
        {
            e = default;
            return false;
        }
        e = _slots[read & _mask];
        Volatile.Write(ref _read, read + 1);
        return true;
    }
}
