/*
 * Checks how StatsKeeper joins a store that loads late with records made in the meantime, and how
 * it dates a record. SlowStore keeps the load callback instead of answering, so the test decides
 * when the book arrives and can look at the keeper before and after. The second test fixes the
 * clock and the time zone and needs no load.
 */
using Kestrano.Game.Stats;

namespace Kestrano.Game.Tests.Stats;

public class StatsKeeperTests
{
    /// <summary>A store whose load answers only when the test says so, as the file's thread does some frames later.</summary>
    private sealed class SlowStore : IStatsStore
    {
        public List<object> Added { get; } = new();
        /// <summary>
        /// Holds the callback of the latest Load; the test calls it to play the part of the
        /// finished load.
        /// </summary>
        public Action<StatsBook>? Pending { get; private set; }
        public void Add(AnswerRecord answer) => Added.Add(answer);
        public void Add(GameRecord game) => Added.Add(game);
        public void Add(DrillAnswer answer) => Added.Add(answer);
        public void Add(DrillGame drill) => Added.Add(drill);
        public void Load(Action<StatsBook> done) => Pending = done;
    }

    [Fact]
    public void What_is_recorded_while_the_book_loads_reaches_the_store_at_once_and_the_book_when_it_comes()
    {
        var store = new SlowStore();
        var keeper = new StatsKeeper(store, TimeProvider.System);
        keeper.Load();
        // Loading again while the first load is pending must not make the early records count
        // twice, which the totals below would show.
        keeper.Load();
        var early = StatsBooks.Answer(1, 9, 1200, wrong: 1);
        keeper.Record(early);
        keeper.Record(new GameRecord("g", Challenge: true, 1, 7, 61_000, 0, new DateOnly(2026, 12, 24), Finished: true));
        Assert.Null(keeper.Book);
        Assert.Equal(2, store.Added.Count);

        // The file held one answer of its own already.
        var loaded = new StatsBook();
        loaded.Add(StatsBooks.Answer(1, 9, 800));
        // Taken just before the book arrives, so that the change can be put down to the arrival.
        int before = keeper.Version;
        store.Pending!(loaded);

        Assert.Same(loaded, keeper.Book);
        Assert.NotEqual(before, keeper.Version);
        // One answer from the file and the early one make two; the miss comes from the early one
        // alone, which had a wrong tap.
        Assert.Equal(2, loaded.Cell(1, 9)!.Attempts);
        Assert.Equal(1, loaded.Cell(1, 9)!.Missed);
        Assert.Equal(7, loaded.BestChallenge(1));

        keeper.Record(StatsBooks.Answer(1, 9, 1000));
        Assert.Equal(3, loaded.Cell(1, 9)!.Attempts);
        // The two early records and this one. The file's own answer was put in the book directly
        // and never passed through Add.
        Assert.Equal(3, store.Added.Count);
    }

    private sealed class FixedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => zone;
    }

    [Fact]
    public void The_day_of_a_record_is_the_players_own_date()
    {
        var utc = new DateTimeOffset(2026, 12, 24, 20, 30, 0, TimeSpan.Zero);
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        var keeper = new StatsKeeper(new MemoryStatsStore(), new FixedClock(utc, tokyo));
        var (at, day) = keeper.Now();
        // The moment does not depend on the zone; only the day does. 20:30 UTC is 05:30 on the
        // 25th at UTC+9.
        Assert.Equal(utc.ToUnixTimeMilliseconds(), at);
        Assert.Equal(new DateOnly(2026, 12, 25), day);
    }
}
