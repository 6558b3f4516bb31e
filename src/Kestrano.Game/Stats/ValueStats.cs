namespace Kestrano.Game.Stats;

/// <summary>
/// What the player did with one value of one level: counts over everything kept, and the times of the latest answers,
/// which the median and the trend are read from (older answers are kept only folded, without their times).
/// </summary>
public sealed class ValueStats
{
    public const int RecentCapacity = 64;

    // A ring of the latest times, oldest first from _next once full.
    private readonly int[] _recent = new int[RecentCapacity];
    private int _recentCount;
    private int _next;

    public int Attempts { get; private set; }
    public int WrongTaps { get; private set; }

    /// <summary>Answers that had at least one wrong tap before them.</summary>
    public int Missed { get; private set; }

    public long TimeMsSum { get; private set; }

    public int RecentCount => _recentCount;

    /// <summary>Share of answers given without a wrong tap, 0 to 1 (0 without answers).</summary>
    public double Accuracy => Attempts == 0 ? 0 : 1.0 - (double)Missed / Attempts;

    public double ErrorRate => Attempts == 0 ? 0 : (double)Missed / Attempts;

    public void Add(AnswerRecord a) => Add(a.TimeMs, a.WrongTaps);

    /// <summary>One answer that took <paramref name="timeMs"/> after <paramref name="wrongTaps"/> wrong tries.</summary>
    public void Add(int timeMs, int wrongTaps)
    {
        Attempts++;
        WrongTaps += wrongTaps;
        if (wrongTaps > 0) Missed++;
        TimeMsSum += timeMs;
        _recent[_next] = timeMs;
        _next = (_next + 1) % RecentCapacity;
        if (_recentCount < RecentCapacity) _recentCount++;
    }

    public void Add(ValueDay d)
    {
        Attempts += d.Attempts;
        WrongTaps += d.WrongTaps;
        Missed += d.Missed;
        TimeMsSum += d.TimeMsSum;
    }

    /// <summary>The median of the latest times; the mean of the folded ones when no time is left whole; null without answers.</summary>
    public int? MedianMs()
    {
        if (_recentCount == 0) return Attempts == 0 ? null : (int)(TimeMsSum / Attempts);
        Span<int> times = stackalloc int[RecentCapacity];
        return Median(CopyRecent(times, 0, _recentCount));
    }

    /// <summary>
    /// How the newer half of the latest times compares with the older half: their medians' difference in
    /// milliseconds, negative when the player got faster. Null with fewer than eight times to compare.
    /// </summary>
    public int? TrendMs()
    {
        if (_recentCount < 8) return null;
        int half = _recentCount / 2;
        Span<int> older = stackalloc int[RecentCapacity];
        Span<int> newer = stackalloc int[RecentCapacity];
        return Median(CopyRecent(newer, _recentCount - half, half)) - Median(CopyRecent(older, 0, half));
    }

    /// <summary>Times <paramref name="from"/> … from + count − 1 of the latest, oldest first.</summary>
    private Span<int> CopyRecent(Span<int> into, int from, int count)
    {
        int oldest = _recentCount < RecentCapacity ? 0 : _next;
        for (int k = 0; k < count; k++) into[k] = _recent[(oldest + from + k) % RecentCapacity];
        return into[..count];
    }

    private static int Median(Span<int> times)
    {
        times.Sort();
        int n = times.Length;
        return n % 2 == 1 ? times[n / 2] : (times[n / 2 - 1] + times[n / 2]) / 2;
    }
}
