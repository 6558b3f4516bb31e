/*
 * Drives the habit screen through taps in a running game, against a clock fixed at noon UTC on one
 * date. The store is filled with days relative to that date before the host starts, and the test
 * then opens the statistics page and from there the habit page. It sets a goal with the plus
 * button and compares the kept goal, the streak, the texts and the calendar cells.
 */
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Stats;

public class HabitScreenTests
{
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void The_goal_set_on_the_page_is_kept_and_the_streak_and_the_calendar_follow_the_days_played()
    {
        var now = new DateTimeOffset(2027, 1, 13, 12, 0, 0, TimeSpan.Zero);
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var kept = new MemoryStatsStore();
        // The days 1, 2 and 3 ago are in a row and day 4 is left out, so the streak must stop at
        // three although day 5 was played too.
        foreach (int ago in new[] { 1, 2, 3, 5 })
            kept.Add(new GameRecord("g" + ago, Challenge: false, 0, 4, 12 * 60_000, 0, today.AddDays(-ago), Finished: true));
        kept.Add(new DrillGame("d", "read-8-8-bin-u-0", 3, 0, 4 * 60_000, 0, today, Finished: true));
        using var game = new GameTestHost(language: "en", stats: kept, clock: new FixedClock(now));
        game.Step();
        game.Tap("TitleStatsButton");
        game.Advance(0.5);
        game.Tap("StatsHabitButton");
        game.Advance(0.4);
        var habit = game.Get<HabitScreen>("HabitPanel");
        Assert.Equal("Set a goal to keep a streak", game.Find("HabitStreakText").GetComponent<Label>()!.Text);

        // Each tap moves one step up the offered goals: from 0 to 5, then to 10.
        game.Tap("HabitGoalPlus");
        game.Tap("HabitGoalPlus");
        Assert.Equal(10, game.Store.GetInt(DailyHabit.GoalKey));
        // Three days in a row up to yesterday; today's four minutes are short of ten, which does not break it yet.
        Assert.Equal(3, habit.StreakDays);
        Assert.Equal("Streak: 3 days", game.Find("HabitStreakText").GetComponent<Label>()!.Text);
        Assert.Equal("Today: 4 of 10 min", game.Find("HabitTodayText").GetComponent<Label>()!.Text);
        // Four days with a training and today's drill make five; the goal plays no part in this
        // count.
        Assert.Equal("5 days played in the last 18 weeks", game.Find("HabitDaysText").GetComponent<Label>()!.Text);
        // Today's cell is the last shown one; the days after it this week are not there yet.
        int week = PlayCalendar.Weeks - 1, weekday = ((int)today.DayOfWeek + 6) % 7;
        // The date is a Wednesday, so weekday is 2 and the next cell is 3. A Sunday would give 6
        // and leave no next cell in the week to look for.
        Assert.True(game.Find($"HabitDay{week}_{weekday}").ActiveInScene);
        Assert.False(game.Find($"HabitDay{week}_{weekday + 1}").ActiveInScene);
        // Seven days ago has no play in the store, so its cell serves as the unplayed colour
        // against today's.
        Assert.NotEqual(game.Find($"HabitDay{week}_{weekday}").GetComponent<ImageWidget>()!.Color,
            game.Find($"HabitDay{week - 1}_{weekday}").GetComponent<ImageWidget>()!.Color);
    }
}
