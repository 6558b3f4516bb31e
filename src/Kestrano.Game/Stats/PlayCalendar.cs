namespace Kestrano.Game.Stats;

/// <summary>
/// The calendar of practice: a column a week (Monday at the top), the current week last, and a shade for every day
/// by how much was played: against the goal when there is one, else against plain minutes.
/// </summary>
public static class PlayCalendar
{
    public const int Weeks = 18;
    public const int Shades = 5;

    /// <summary>The Monday of the calendar's first column.</summary>
    public static DateOnly FirstDay(DateOnly today)
    {
        int sinceMonday = ((int)today.DayOfWeek + 6) % 7;
        return today.AddDays(-sinceMonday - 7 * (Weeks - 1));
    }

    public static DateOnly DayAt(DateOnly today, int week, int weekday) => FirstDay(today).AddDays(week * 7 + weekday);

    /// <summary>0 for no play, then 1 to 4: with a goal, short of half of it, short of it, met, met twice over; without one, under 5, 15, 30 minutes and more.</summary>
    public static int Shade(long playedMs, int goalMinutes)
    {
        if (playedMs <= 0) return 0;
        if (goalMinutes > 0)
        {
            long goal = goalMinutes * 60_000L;
            return playedMs < goal / 2 ? 1 : playedMs < goal ? 2 : playedMs < 2 * goal ? 3 : 4;
        }
        double minutes = playedMs / 60_000.0;
        return minutes < 5 ? 1 : minutes < 15 ? 2 : minutes < 30 ? 3 : 4;
    }
}
