using System.Collections.Immutable;

namespace Kestrano.Game.Stats;

/// <summary>
/// The daily goal and its streak. The goal is minutes of any play a day (training, challenges, drills), off until
/// the player sets one. The streak counts the days in a row, by the player's own date, whose play met the goal; a
/// day without enough play breaks it. Today counts once it is met, and does not break the streak before its end.
/// </summary>
public static class DailyHabit
{
    public const string GoalKey = "KESTRANO_DAILY_GOAL_MINUTES";

    /// <summary>The goals on offer, in minutes; 0 is off.</summary>
    public static readonly ImmutableArray<int> Goals = [0, 5, 10, 15, 20, 30, 45, 60];

    /// <summary>A stored goal as the game uses it: one of <see cref="Goals"/>, else off.</summary>
    public static int Sane(int minutes) => Goals.Contains(minutes) ? minutes : 0;

    public static bool Met(long playedMs, int goalMinutes) => goalMinutes > 0 && playedMs >= goalMinutes * 60_000L;

    public static int Streak(IReadOnlyDictionary<DateOnly, long> playedMs, DateOnly today, int goalMinutes)
    {
        ArgumentNullException.ThrowIfNull(playedMs);
        if (goalMinutes <= 0) return 0;
        long Of(DateOnly d) => playedMs.TryGetValue(d, out var ms) ? ms : 0;
        var day = Met(Of(today), goalMinutes) ? today : today.AddDays(-1);
        int streak = 0;
        // Ends at the first day short of the goal; there are only so many days with play.
        while (Met(Of(day), goalMinutes) && streak <= playedMs.Count)
        {
            streak++;
            day = day.AddDays(-1);
        }
        return streak;
    }

    /// <summary>The goal one step up or down the offered ones, staying within them.</summary>
    public static int Step(int goalMinutes, int by)
    {
        int k = Goals.IndexOf(Sane(goalMinutes));
        return Goals[Math.Clamp(k + by, 0, Goals.Length - 1)];
    }
}
