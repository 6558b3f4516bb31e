/*
 * Keeps raw stopwatch ticks per frame but only a running total of bytes. Conversion to
 * microseconds waits until Stats, which works on a sorted copy, so logs can still be merged or
 * added to afterwards.
 */
namespace Kestrano.Bench.Play;

/// <summary>
/// Cost and allocation of each frame of one phase. Storage is made up front so that recording allocates nothing
/// while the game runs.
/// </summary>
public sealed class FrameLog
{
    private long[] _ticks;
    private long _bytes;

    public FrameLog(int capacity = 8192) => _ticks = new long[capacity];

    public int Count { get; private set; }
    public long AllocatedBytes => _bytes;

    public void Add(long ticks, long bytes)
    {
        if (Count == _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        _ticks[Count++] = ticks;
        _bytes += bytes;
    }

    public void AddRange(FrameLog other)
    {
        // Bytes are not kept per frame, so frames go in with zero and the other log's total
        // follows once.
        for (int i = 0; i < other.Count; i++) Add(other._ticks[i], 0);
        _bytes += other._bytes;
    }

    public FrameStats Stats()
    {
        // An empty log has no last element and would divide by zero.
        if (Count == 0) return FrameStats.Empty;
        var sorted = _ticks.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        double toMicros = 1e6 / System.Diagnostics.Stopwatch.Frequency;
        double sum = 0;
        foreach (long t in sorted) sum += t;
        return new FrameStats(
            Count,
            sum / Count * toMicros,
            Percentile(sorted, 0.50) * toMicros,
            Percentile(sorted, 0.99) * toMicros,
            sorted[^1] * toMicros,
            (double)_bytes / Count);
    }

    /// <summary>Nearest-rank percentile.</summary>
    private static double Percentile(long[] sorted, double p)
    {
        // Ranks count from 1: for 10 frames, p 0.50 gives rank 5, index 4, and p 0.99 gives rank
        // 10, index 9.
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
