/*
 * Supplies the wording for both the fixed captions, read once by HabitPanelBuilder, and the lines
 * HabitScreen rewrites at every refresh. The language is set at construction and picked in one
 * helper, or directly where a name is looked up by index. A goal of 0 means off throughout and
 * selects its own wording.
 */
using System.Collections.Immutable;
using System.Globalization;

namespace Kestrano.Game.Stats;

/// <summary>The daily habit page's texts, in Japanese and in English.</summary>
public sealed class HabitTexts
{
    private static readonly ImmutableArray<string> EnglishMonths = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];
    private static readonly ImmutableArray<string> EnglishWeekdays = ["Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun"];

    public HabitTexts(bool japanese) => Japanese = japanese;

    public bool Japanese { get; }

    /// <summary>
    /// Both texts are built before one is picked, so neither argument may fail in the other
    /// language.
    /// </summary>
    private string J(string ja, string en) => Japanese ? ja : en;

    public string Opener => J("まいにち", "Daily");
    public string Title => J("まいにちの れんしゅう", "Daily practice");
    public string GoalCaption => J("1にちの もくひょう（どの あそびでも）", "Daily goal (any play counts)");
    public string Close => J("とじる", "Close");
    public string Less => J("すくない", "less");
    public string More => J("おおい", "more");

    public string Goal(int minutes) => minutes == 0 ? J("なし", "Off") : J($"{minutes}ふん", $"{minutes} min");

    public string Streak(int days, int goal) => goal == 0
        ? J("もくひょうを きめると れんぞく にっすうが でます", "Set a goal to keep a streak")
        : J($"れんぞく {days}にち", days == 1 ? "Streak: 1 day" : $"Streak: {days} days");

    /// <summary>
    /// Whether the goal is met is decided on the milliseconds, not on the rounded minutes shown:
    /// 600,000 ms against 10 gives "Today: 10 of 10 min, goal met!".
    /// </summary>
    public string Today(long playedMs, int goal)
    {
        string played = Minutes(playedMs);
        if (goal == 0) return J($"きょう {played}ふん", $"Today: {played} min");
        return DailyHabit.Met(playedMs, goal)
            ? J($"きょう {played}ふん　たっせい！", $"Today: {played} of {goal} min, goal met!")
            : J($"きょう {played} / {goal}ふん", $"Today: {played} of {goal} min");
    }

    public string Days(int played, int weeks) => J($"さいきん {weeks}しゅうかんで {played}にち", $"{played} days played in the last {weeks} weeks");

    /// <summary>
    /// Months count from 1, hence the shift: 3 gives "Mar".
    /// </summary>
    public string Month(int month) => Japanese ? month.ToString(CultureInfo.InvariantCulture) + "がつ" : EnglishMonths[month - 1];

    /// <summary>
    /// Takes 0 for Monday to 6 for Sunday, the calendar's row order.
    /// </summary>
    public string Weekday(int fromMonday) => Japanese ? "月火水木金土日"[fromMonday].ToString() : EnglishWeekdays[fromMonday];

    private static string Minutes(long ms)
    {
        // Shows at most one decimal below ten minutes and none from there on: 450,000 ms reads
        // "7.5", 754,000 ms reads "13".
        double m = ms / 60_000.0;
        return m.ToString(m < 10 ? "0.#" : "0", CultureInfo.InvariantCulture);
    }
}
