using Kestrano.Game.Stats;

namespace Kestrano.Game.Tests.Stats;

public class DailyHabitTests
{
    private static readonly DateOnly Today = new(2027, 1, 13);

    private static Dictionary<DateOnly, long> Minutes(params (int DaysAgo, double Minutes)[] days) =>
        days.ToDictionary(d => Today.AddDays(-d.DaysAgo), d => (long)(d.Minutes * 60_000));

    [Theory]
    // goal, the days played (days ago: minutes), streak
    [InlineData(10, "0:10 1:12 2:30", 3)]
    [InlineData(10, "0:4 1:12 2:30", 2)]   // today not met yet: the run up to yesterday stands
    [InlineData(10, "1:12 2:30", 2)]
    [InlineData(10, "0:10 1:12 3:30 4:30", 2)]   // a day without play breaks it
    [InlineData(10, "0:10 1:9.9 2:30", 1)]   // a day short of the goal breaks it
    [InlineData(10, "2:30 3:30", 0)]   // yesterday missed: no streak
    [InlineData(0, "0:60 1:60", 0)]   // no goal, no streak
    [InlineData(5, "", 0)]
    public void The_streak_counts_the_days_in_a_row_that_met_the_goal(int goal, string played, int streak)
    {
        var days = played.Length == 0 ? [] : played.Split(' ').Select(p => p.Split(':'))
            .Select(p => (int.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), double.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(streak, DailyHabit.Streak(Minutes(days), Today, goal));
    }

    private sealed class FixedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => zone;
    }

    [Fact]
    public void Days_are_the_players_own_so_the_same_moments_make_a_streak_in_one_time_zone_and_not_in_another()
    {
        // Twenty minutes at 14:30 UTC on two days in a row, and once more at 23:50 UTC on the second.
        var moments = new[]
        {
            new DateTimeOffset(2027, 1, 11, 14, 30, 0, TimeSpan.Zero),
            new DateTimeOffset(2027, 1, 12, 14, 30, 0, TimeSpan.Zero),
            new DateTimeOffset(2027, 1, 12, 23, 50, 0, TimeSpan.Zero),
        };
        int StreakIn(TimeZoneInfo zone, DateTimeOffset now)
        {
            var book = new StatsBook();
            foreach (var at in moments)
            {
                var (ms, day) = new StatsKeeper(new MemoryStatsStore(), new FixedClock(at, zone)).Now();
                book.Add(new GameRecord(at.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), Challenge: false, 1, 5, 20 * 60_000, ms, day, Finished: true));
            }
            var (_, today) = new StatsKeeper(new MemoryStatsStore(), new FixedClock(now, zone)).Now();
            return DailyHabit.Streak(book.PlayedDays, today, goalMinutes: 15);
        }
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        var hawaii = TimeZoneInfo.CreateCustomTimeZone("UTC-10", TimeSpan.FromHours(-10), "UTC-10", "UTC-10");
        var later = new DateTimeOffset(2027, 1, 13, 0, 30, 0, TimeSpan.Zero);
        // UTC: the 11th and the 12th.
        Assert.Equal(2, StreakIn(TimeZoneInfo.Utc, later));
        // Tokyo: the 11th, the 12th and the 13th (23:50 UTC is 08:50 the next morning); it is the 13th there.
        Assert.Equal(3, StreakIn(tokyo, later));
        // Hawaii: the 11th and the 12th, and it is still the 12th there.
        Assert.Equal(2, StreakIn(hawaii, later));
        // A day later without play, the streak is broken everywhere.
        Assert.Equal(0, StreakIn(TimeZoneInfo.Utc, later.AddDays(2)));
        Assert.Equal(0, StreakIn(tokyo, later.AddDays(2)));
    }

    [Fact]
    public void Any_play_counts_towards_the_day_drills_included()
    {
        var day = new DateOnly(2027, 1, 12);
        var book = new StatsBook();
        book.Add(new GameRecord("t", Challenge: false, 0, 3, 4 * 60_000, 0, day, Finished: true));
        book.Add(new GameRecord("c", Challenge: true, 2, 9, 61_000, 0, day, Finished: true));
        book.Add(new DrillGame("d", "read-8-8-bin-u-0", 7, 1, 5 * 60_000, 0, day, Finished: false));
        Assert.Equal(4 * 60_000 + 61_000 + 5 * 60_000, book.PlayedMs(day));
        Assert.Equal(1, DailyHabit.Streak(book.PlayedDays, day, goalMinutes: 10));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(60_000, 10, 1)]
    [InlineData(300_000, 10, 2)]
    [InlineData(600_000, 10, 3)]
    [InlineData(1_200_000, 10, 4)]
    [InlineData(60_000, 0, 1)]
    [InlineData(900_000, 0, 3)]
    [InlineData(1_800_000, 0, 4)]
    public void A_calendar_day_is_shaded_by_its_play(long ms, int goal, int shade) => Assert.Equal(shade, PlayCalendar.Shade(ms, goal));

    [Fact]
    public void The_calendar_ends_with_the_current_week_and_starts_on_a_monday()
    {
        var first = PlayCalendar.FirstDay(Today);
        Assert.Equal(DayOfWeek.Monday, first.DayOfWeek);
        var lastColumnMonday = PlayCalendar.DayAt(Today, PlayCalendar.Weeks - 1, 0);
        Assert.InRange(Today.DayNumber - lastColumnMonday.DayNumber, 0, 6);
        Assert.Equal(Today, PlayCalendar.DayAt(Today, PlayCalendar.Weeks - 1, ((int)Today.DayOfWeek + 6) % 7));
    }

    [Fact]
    public void A_stored_goal_outside_the_offered_ones_is_off_and_steps_stay_within_them()
    {
        Assert.Equal(0, DailyHabit.Sane(7));
        Assert.Equal(0, DailyHabit.Sane(-15));
        Assert.Equal(15, DailyHabit.Sane(15));
        Assert.Equal(5, DailyHabit.Step(0, 1));
        Assert.Equal(0, DailyHabit.Step(0, -1));
        Assert.Equal(60, DailyHabit.Step(60, 1));
    }
}
