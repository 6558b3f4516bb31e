/*
 * Checks that practice leans towards weak values. StatsBooks makes up a book of answers,
 * PracticeDraw.From turns it into weights for one level, and Draw samples Next many times with a
 * fixed seed, so the counts come out the same on each run. The last test follows PracticeSession,
 * which decides whether a draw applies to a given game.
 */
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Stats;

public class PracticeDrawTests
{
    /// <summary>
    /// Hands each drawn value to the next draw as its previous one, and counts how often the two
    /// are equal; the first draw gets 0 as its previous value.
    /// </summary>
    private static Dictionary<int, int> Draw(PracticeDraw draw, int n, int seed, out int repeats)
    {
        var random = new SeededRandom(seed);
        var counts = new Dictionary<int, int>();
        repeats = 0;
        int previous = 0;
        for (int k = 0; k < n; k++)
        {
            int v = draw.Next(previous, random);
            if (v == previous) repeats++;
            counts[v] = counts.GetValueOrDefault(v) + 1;
            previous = v;
        }
        return counts;
    }

    [Theory]
    // level, slowest value, fastest value, their medians and the others'
    [InlineData(2, 20, 13, 3000, 700, 1500)]
    [InlineData(3, 50, 30, 2000, 1000, 1500)]
    [InlineData(0, 7, 1, 1800, 900, 1200)]
    public void The_slowest_value_comes_at_least_twice_as_often_as_the_fastest_and_never_twice_in_a_row(
        int level, int slowest, int fastest, int slowMs, int fastMs, int otherMs)
    {
        var book = StatsBooks.Level(level, v => v == slowest ? slowMs : v == fastest ? fastMs : otherMs);
        var counts = Draw(PracticeDraw.From(book, level), 1000, seed: 11, out int repeats);

        Assert.Equal(0, repeats);
        Assert.True(counts.GetValueOrDefault(slowest) >= 2 * counts.GetValueOrDefault(fastest),
            $"slowest {slowest} came {counts.GetValueOrDefault(slowest)} times, fastest {fastest} {counts.GetValueOrDefault(fastest)} times");
        // The upper bound is exclusive: 12 and 32 at level 2 give the twenty values 12 to 31.
        var (low, high) = StatsBook.Range(level);
        // Every value still comes.
        Assert.Equal(Enumerable.Range(low, high - low), counts.Keys.Order());
    }

    [Fact]
    public void A_value_missed_more_often_comes_more_often_than_one_equally_fast_and_never_missed()
    {
        // All values have ten answers of 1200 ms, and 9 has a wrong tap in each of its ten, so
        // only the misses can set its weight apart from that of 10.
        var book = StatsBooks.Level(1, _ => 1200, wrongOf: v => v == 9 ? 1 : 0);
        var draw = PracticeDraw.From(book, 1);
        Assert.True(draw.WeightOf(9) > 2 * draw.WeightOf(10));
        var counts = Draw(draw, 1000, seed: 3, out _);
        Assert.True(counts[9] > 2 * counts[10]);
    }

    [Fact]
    public void A_value_never_answered_counts_as_weak()
    {
        var book = new StatsBook();
        for (int t = 0; t < 5; t++) book.Add(StatsBooks.Answer(0, 3, 900));
        var draw = PracticeDraw.From(book, 0);
        Assert.True(draw.WeightOf(5) > draw.WeightOf(3));
    }

    [Theory]
    [InlineData(2, false, 2, true)]
    [InlineData(2, true, 2, false)]
    [InlineData(2, false, 1, false)]
    public void A_practice_applies_to_a_training_game_of_its_own_level_only(int practised, bool challenge, int level, bool applies)
    {
        var session = new PracticeSession(new SeededRandom(1));
        Assert.False(session.Applies(level, challenge));
        // The draw of an empty book is enough, since only its level matters here.
        session.Begin(PracticeDraw.From(new StatsBook(), practised));
        Assert.Equal(applies, session.Applies(level, challenge));
        // A retry keeps the practice running, while a scene start without one ends it.
        session.SceneStarting(retry: true);
        Assert.Equal(applies, session.Applies(level, challenge));
        session.SceneStarting(retry: false);
        Assert.False(session.Applies(level, challenge));
    }
}
