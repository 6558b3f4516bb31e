using System.Globalization;
using System.Text;
using Kestrano.Game.Stats;

namespace Kestrano.Desktop.Stats;

/// <summary>
/// Everything the statistics keep as one CSV table: a row per answer, per folded day of a value, and per game, told
/// apart by the first column; each row fills the columns that apply to it and leaves the others empty. A drill's
/// rows name its setting in <c>drill</c>; a drill answer's wrong tries go in <c>wrong_taps</c> and a drill's right
/// answers in <c>count</c>.
/// </summary>
public static class StatsCsv
{
    public static readonly string[] Columns =
    [
        "record", "game_id", "mode", "level", "value", "time_ms", "wrong_taps", "combo", "count", "played_ms", "finished",
        "at_utc", "day", "attempts", "missed", "time_ms_min", "time_ms_max", "drill", "width", "signed",
        "goal_minutes", "goal_met", "streak",
    ];

    public const string AnswerRecord = "answer";
    public const string FoldedRecord = "folded_day";
    public const string GameRecord = "game";
    public const string DrillAnswerRecord = "drill_answer";
    public const string DrillGameRecord = "drill_game";
    public const string DrillMode = "drill";
    public const string DayRecord = "day";

    /// <summary>
    /// The table; after the answers and games, a <c>day</c> row for every day with play: its minutes of any play
    /// (<c>played_ms</c>), the daily goal (0 off), whether the day met it, and the streak that day reached.
    /// </summary>
    public static void Write(StatsHistory history, TextWriter output, int goalMinutes = 0)
    {
        ArgumentNullException.ThrowIfNull(history);
        ArgumentNullException.ThrowIfNull(output);
        var row = new string[Columns.Length];
        WriteRow(output, Columns);
        foreach (var a in history.Answers)
        {
            Array.Fill(row, "");
            row[0] = AnswerRecord; row[1] = a.GameId; row[3] = N(a.Level); row[4] = N(a.Value); row[5] = N(a.TimeMs);
            row[6] = N(a.WrongTaps); row[7] = N(a.Combo); row[11] = Utc(a.AtMs); row[12] = StatsTables.Day(a.Day);
            WriteRow(output, row);
        }
        foreach (var d in history.Days)
        {
            Array.Fill(row, "");
            row[0] = FoldedRecord; row[3] = N(d.Level); row[4] = N(d.Value); row[5] = N(d.TimeMsSum); row[6] = N(d.WrongTaps);
            row[12] = StatsTables.Day(d.Day); row[13] = N(d.Attempts); row[14] = N(d.Missed); row[15] = N(d.TimeMsMin); row[16] = N(d.TimeMsMax);
            WriteRow(output, row);
        }
        foreach (var g in history.Games)
        {
            Array.Fill(row, "");
            row[0] = GameRecord; row[1] = g.GameId; row[2] = g.ModeName; row[3] = N(g.Level); row[8] = N(g.Count);
            row[9] = N(g.PlayedMs); row[10] = g.Finished ? "1" : "0"; row[11] = Utc(g.AtMs); row[12] = StatsTables.Day(g.Day);
            WriteRow(output, row);
        }
        WriteDrills(history, output, row);
        WriteDays(history, output, row, DailyHabit.Sane(goalMinutes));
    }

    private static void WriteDays(StatsHistory history, TextWriter output, string[] row, int goal)
    {
        var played = StatsBook.From(history).PlayedDays;
        foreach (var (day, ms) in played.OrderBy(p => p.Key))
        {
            Array.Fill(row, "");
            row[0] = DayRecord; row[9] = N(ms); row[12] = StatsTables.Day(day);
            bool met = DailyHabit.Met(ms, goal);
            row[20] = N(goal); row[21] = met ? "1" : "0"; row[22] = N(met ? DailyHabit.Streak(played, day, goal) : 0);
            WriteRow(output, row);
        }
    }

    private static void WriteDrills(StatsHistory history, TextWriter output, string[] row)
    {
        foreach (var a in history.DrillAnswers)
        {
            Array.Fill(row, "");
            row[0] = DrillAnswerRecord; row[1] = a.GameId; row[2] = DrillMode; row[4] = N(a.Value); row[5] = N(a.TimeMs);
            row[6] = N(a.WrongTries); row[11] = Utc(a.AtMs); row[12] = StatsTables.Day(a.Day);
            row[17] = a.Drill; row[18] = N(a.Width); row[19] = a.Signed ? "1" : "0";
            WriteRow(output, row);
        }
        foreach (var d in history.DrillGames)
        {
            Array.Fill(row, "");
            row[0] = DrillGameRecord; row[1] = d.GameId; row[2] = DrillMode; row[6] = N(d.Wrong); row[8] = N(d.Correct);
            row[9] = N(d.PlayedMs); row[10] = d.Finished ? "1" : "0"; row[11] = Utc(d.AtMs); row[12] = StatsTables.Day(d.Day);
            row[17] = d.Drill;
            WriteRow(output, row);
        }
    }

    /// <summary>A field as RFC 4180 wants it: quoted, with its quotes doubled, when it holds a comma, a quote or a line break.</summary>
    public static string Field(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.AsSpan().IndexOfAny(",\"\r\n") < 0) return value;
        return "\"" + value.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    public static string Utc(long atMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(atMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static void WriteRow(TextWriter output, string[] fields)
    {
        var line = new StringBuilder();
        for (int k = 0; k < fields.Length; k++)
        {
            if (k > 0) line.Append(',');
            line.Append(Field(fields[k]));
        }
        // CSV's own line end, whatever the system's.
        line.Append("\r\n");
        output.Write(line.ToString());
    }
}
