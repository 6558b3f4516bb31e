using Kestrano.Game.Stats;

namespace Kestrano.Game.Tests.Stats;

/// <summary>Books of answers made up for the tests: every value of a level answered at a time of the test's choosing.</summary>
internal static class StatsBooks
{
    public static AnswerRecord Answer(int level, int value, int ms, int wrong = 0, string game = "g", int day = 1) =>
        new(game, level, value, ms, wrong, 0, 1_700_000_000_000 + day * 86_400_000L, new DateOnly(2026, 12, day));

    /// <summary>Every value of the level answered <paramref name="times"/> times at the time <paramref name="msOf"/> gives it.</summary>
    public static StatsBook Level(int level, Func<int, int> msOf, int times = 10, Func<int, int>? wrongOf = null)
    {
        var book = new StatsBook();
        var (low, high) = StatsBook.Range(level);
        for (int t = 0; t < times; t++)
            for (int v = low; v < high; v++)
                book.Add(Answer(level, v, msOf(v), wrongOf?.Invoke(v) ?? 0));
        return book;
    }
}
