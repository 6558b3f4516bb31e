/*
 * Checks the figures ValueStats draws from the answers to a single value: median, trend, attempts
 * and accuracy. Times are fed through Add in the order of play, which matters because the trend
 * compares older with newer ones and the median sees only the latest RecentCapacity.
 */
using Kestrano.Game.Stats;

namespace Kestrano.Game.Tests.Stats;

public class ValueStatsTests
{
    [Theory]
    [InlineData(new[] { 900 }, 900, null)]
    [InlineData(new[] { 1000, 3000, 2000 }, 2000, null)]
    [InlineData(new[] { 1000, 2000, 3000, 4000 }, 2500, null)]
    // Eight times: the newer four are 400 ms faster than the older four.
    [InlineData(new[] { 1400, 1500, 1400, 1500, 1000, 1100, 1000, 1100 }, 1250, -400)]
    // One slow answer among fast ones moves a mean, not a median.
    [InlineData(new[] { 800, 5000, 900 }, 900, null)]
    [InlineData(new[] { 1000, 9000, 1000, 1000, 700, 700, 700, 700 }, 850, -300)]
    public void The_median_and_trend_come_from_the_latest_times(int[] times, int median, int? trend)
    {
        // In the last case the older four have a median of 1000 despite the 9000, the newer four
        // one of 700: a trend of -300. All eight have 700 and 1000 in the middle, hence 850. With
        // up to four times there is no trend.
        var stats = new ValueStats();
        foreach (var t in times) stats.Add(StatsBooks.Answer(0, 1, t));
        Assert.Equal(median, stats.MedianMs());
        Assert.Equal(trend, stats.TrendMs());
    }

    [Fact]
    public void Only_the_latest_times_count_for_the_median_but_every_answer_counts_for_attempts_and_accuracy()
    {
        var stats = new ValueStats();
        for (int k = 0; k < 100; k++) stats.Add(StatsBooks.Answer(0, 1, 5000, wrong: 1));
        // Fills the window exactly, which pushes out each of the slow times.
        for (int k = 0; k < ValueStats.RecentCapacity; k++) stats.Add(StatsBooks.Answer(0, 1, 800));
        Assert.Equal(800, stats.MedianMs());
        Assert.Equal(100 + ValueStats.RecentCapacity, stats.Attempts);
        Assert.Equal(ValueStats.RecentCapacity / (100.0 + ValueStats.RecentCapacity), stats.Accuracy, 6);
    }

    [Fact]
    public void Folded_days_count_with_their_mean_when_no_time_is_kept_whole()
    {
        var stats = new ValueStats();
        // 6000 ms over 4 attempts is 1500. Accuracy goes by the 2 missed answers, not the 3 wrong
        // taps: 2 of 4 is 0.5.
        stats.Add(new ValueDay(0, 1, new DateOnly(2026, 1, 1), Attempts: 4, WrongTaps: 3, Missed: 2, TimeMsSum: 6000, TimeMsMin: 900, TimeMsMax: 2100));
        Assert.Equal(1500, stats.MedianMs());
        Assert.Equal(0.5, stats.Accuracy, 6);
        Assert.Null(stats.TrendMs());
    }
}
