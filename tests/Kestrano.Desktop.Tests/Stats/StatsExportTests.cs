/*
 * Checks the CSV export of the statistics by reading it back. ParseCsv splits the text into rows
 * and FromCsv turns them into a StatsHistory, which must equal what SqliteStatsStore.ReadFile
 * finds in the database. Other tests cover the daily goal and streak rows, the quoting of single
 * fields, which targets the export refuses to overwrite, and the command line's exit status.
 */
using System.Diagnostics;
using System.Text;
using Kestrano.Desktop.Stats;
using Kestrano.Game.Stats;

namespace Kestrano.Desktop.Tests.Stats;

public class StatsExportTests
{
    /// <summary>Reads CSV as RFC 4180 writes it: quoted fields may hold commas, doubled quotes and line breaks.</summary>
    private static List<string[]> ParseCsv(string text)
    {
        var rows = new List<string[]>();
        var row = new List<string>();
        var field = new StringBuilder();
        // True between an opening quote and its closing one; meanwhile commas and line breaks
        // belong to the field.
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                // Two quotes inside a quoted field stand for one, so the second is skipped. In
                // "say ""hi""" the last three characters are such a pair, giving one quote, and
                // then the closing quote.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else field.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { row.Add(field.ToString()); field.Clear(); }
            else if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
            {
                row.Add(field.ToString()); field.Clear();
                rows.Add(row.ToArray()); row.Clear();
                i++;
            }
            else field.Append(c);
        }
        // The text must end with a line break; otherwise the last row would still be pending here
        // and be lost without notice.
        Assert.Equal(0, field.Length + row.Count);
        return rows;
    }

    /// <summary>
    /// Columns are found by the names in the header row, so their order is free, except that the
    /// record type must come first. A missing name gives index -1, and reading that field throws.
    /// </summary>
    private static StatsHistory FromCsv(List<string[]> rows)
    {
        var header = rows[0];
        int Col(string name) => Array.IndexOf(header, name);
        DateOnly Day(string[] r) => StatsTables.ParseDay(r[Col("day")]);
        // The records hold Unix milliseconds, so the written time is converted back before
        // comparing.
        long At(string[] r) => DateTimeOffset.Parse(r[Col("at_utc")], System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
        int I(string[] r, string name) => int.Parse(r[Col(name)], System.Globalization.CultureInfo.InvariantCulture);
        var answers = new List<AnswerRecord>();
        var days = new List<ValueDay>();
        var games = new List<GameRecord>();
        var drillAnswers = new List<DrillAnswer>();
        var drills = new List<DrillGame>();
        foreach (var r in rows.Skip(1))
        {
            // Every row has as many fields as the header, even though each record type fills only
            // some of them.
            Assert.Equal(header.Length, r.Length);
            switch (r[0])
            {
                case StatsCsv.AnswerRecord:
                    answers.Add(new AnswerRecord(r[Col("game_id")], I(r, "level"), I(r, "value"), I(r, "time_ms"), I(r, "wrong_taps"), I(r, "combo"), At(r), Day(r)));
                    break;
                case StatsCsv.FoldedRecord:
                    days.Add(new ValueDay(I(r, "level"), I(r, "value"), Day(r), I(r, "attempts"), I(r, "wrong_taps"), I(r, "missed"), I(r, "time_ms"),
                        I(r, "time_ms_min"), I(r, "time_ms_max")));
                    break;
                case StatsCsv.GameRecord:
                    games.Add(new GameRecord(r[Col("game_id")], r[Col("mode")] == "challenge", I(r, "level"), I(r, "count"), I(r, "played_ms"), At(r), Day(r),
                        r[Col("finished")] == "1"));
                    break;
                case StatsCsv.DrillAnswerRecord:
                    drillAnswers.Add(new DrillAnswer(r[Col("game_id")], r[Col("drill")], I(r, "width"), r[Col("signed")] == "1", I(r, "value"), I(r, "time_ms"),
                        I(r, "wrong_taps"), At(r), Day(r)));
                    break;
                case StatsCsv.DrillGameRecord:
                    drills.Add(new DrillGame(r[Col("game_id")], r[Col("drill")], I(r, "count"), I(r, "wrong_taps"), I(r, "played_ms"), At(r), Day(r),
                        r[Col("finished")] == "1"));
                    break;
                // Day rows are summaries that none of these lists holds, and another test checks
                // them. An unknown type throws, so a new kind of row cannot go unnoticed.
                case StatsCsv.DayRecord: break;
                default: throw new InvalidDataException(r[0]);
            }
        }
        return new StatsHistory(answers, days, games) { DrillAnswers = drillAnswers, DrillGames = drills };
    }

    [Fact]
    public void The_export_reads_back_as_every_kept_answer_folded_day_and_game()
    {
        using var folder = new StatsFolder();
        // With a limit of 40, the 100 answers leave 60 to fold, so the export has both whole and
        // folded rows to write.
        using (var store = folder.Open(keepWhole: 40))
        {
            foreach (var n in Enumerable.Range(0, 100)) store.Add(StatsFolder.Answer(n, game: n < 50 ? "a" : "b"));
            store.Add(StatsFolder.Game("a", challenge: true, count: 50));
            store.Add(StatsFolder.Game("b", challenge: false, count: 3, finished: false));
            // The two drill answers hold the lowest and highest signed 16-bit values, so the sign
            // and the full range must survive the trip through text.
            store.Add(new DrillAnswer("d", "read-16-16-hex-s-30", 16, true, -32768, 2400, 1, 1_767_000_000_000, new DateOnly(2026, 12, 29)));
            store.Add(new DrillAnswer("d", "read-16-16-hex-s-30", 16, true, 32767, 1800, 0, 1_767_000_003_000, new DateOnly(2026, 12, 29)));
            store.Add(new DrillGame("d", "read-16-16-hex-s-30", 2, 1, 30_000, 1_767_000_030_000, new DateOnly(2026, 12, 29), Finished: true));
            store.Flush();
        }
        // Opening the store again folds what is over the limit, and the check for folded days
        // below guards against testing an export without any.
        using (var store = folder.Open(keepWhole: 40)) store.Flush();
        var kept = SqliteStatsStore.ReadFile(folder.DbPath);
        Assert.NotEmpty(kept.Days);

        var target = Path.Combine(folder.DataDir, "mine, with a comma.csv");
        var output = new StringWriter();
        Assert.Equal(StatsExport.Exported, StatsExport.Run(folder.DataDir, target, output, new StringWriter()));

        var rows = ParseCsv(File.ReadAllText(target));
        Assert.Equal(StatsCsv.Columns, rows[0]);
        var back = FromCsv(rows);
        // The comparison is with the database and not with the records added above, because
        // folding has already replaced some of those.
        Assert.Equal(kept.Answers, back.Answers);
        Assert.Equal(kept.Days, back.Days);
        Assert.Equal(kept.Games, back.Games);
        Assert.Equal(2, kept.DrillAnswers.Count);
        Assert.Equal(kept.DrillAnswers, back.DrillAnswers);
        Assert.Equal("read-16-16-hex-s-30", Assert.Single(kept.DrillGames).Drill);
        Assert.Equal(kept.DrillGames, back.DrillGames);
    }

    [Fact]
    public void The_export_has_a_row_for_every_day_played_with_the_goal_whether_it_was_met_and_the_streak()
    {
        using var folder = new StatsFolder();
        var first = new DateOnly(2027, 1, 10);
        using (var store = folder.Open())
        {
            // The time stamps are all 0, so each row's date can come only from the record's day.
            // The second day has a challenge of 61,000 ms and a drill of 600,000 ms, which add up
            // to 661,000. The fourth day has no play at all.
            store.Add(new GameRecord("a", Challenge: false, 0, 3, 12 * 60_000, 0, first, Finished: true));
            store.Add(new GameRecord("b", Challenge: true, 1, 9, 61_000, 0, first.AddDays(1), Finished: true));
            store.Add(new DrillGame("c", "read-8-8-bin-u-0", 4, 0, 10 * 60_000, 0, first.AddDays(1), Finished: true));
            store.Add(new GameRecord("d", Challenge: false, 0, 3, 15 * 60_000, 0, first.AddDays(2), Finished: true));
            store.Add(new GameRecord("e", Challenge: false, 0, 3, 2 * 60_000, 0, first.AddDays(4), Finished: true));
            store.Flush();
        }
        // The goal of 10 minutes is read from the records file in the data folder, not from the
        // statistics database.
        File.WriteAllText(Path.Combine(folder.DataDir, Kestrano.Desktop.Hosting.GameSession.RecordsFileName), "{\"KESTRANO_DAILY_GOAL_MINUTES\": {\"int\": 10}}");
        var target = Path.Combine(folder.DataDir, "out.csv");
        Assert.Equal(StatsExport.Exported, StatsExport.Run(folder.DataDir, target, new StringWriter(), new StringWriter()));

        var rows = ParseCsv(File.ReadAllText(target));
        int Col(string name) => Array.IndexOf(rows[0], name);
        var days = rows.Where(r => r[0] == StatsCsv.DayRecord)
            .Select(r => (r[Col("day")], r[Col("played_ms")], r[Col("goal_minutes")], r[Col("goal_met")], r[Col("streak")])).ToList();
        // Three days reach the goal in a row and count up to 3. January 13 gets no row because
        // nothing was played, and January 14, with 2 minutes, misses the goal and shows a streak
        // of 0.
        Assert.Equal(
        [
            ("2027-01-10", "720000", "10", "1", "1"),
            ("2027-01-11", "661000", "10", "1", "2"),
            ("2027-01-12", "900000", "10", "1", "3"),
            ("2027-01-14", "120000", "10", "0", "0"),
        ], days);
    }

    /// <summary>
    /// A comma, a quote or a line break makes quotes necessary, and quotes inside are doubled.
    /// Plain and empty fields are written as they are.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("", "")]
    public void Fields_are_quoted_when_they_must_be(string value, string written) => Assert.Equal(written, StatsCsv.Field(value));

    [Fact]
    public void An_existing_regular_file_is_replaced_and_anything_else_is_left_alone()
    {
        using var folder = new StatsFolder();
        var regular = Path.Combine(folder.DataDir, "old.csv");
        File.WriteAllText(regular, "old");
        Assert.Equal(StatsExport.Exported, StatsExport.Run(folder.DataDir, regular, new StringWriter(), new StringWriter()));
        // No store was opened in this folder, yet the export succeeds and writes the header over
        // the old content.
        Assert.StartsWith("record,", File.ReadAllText(regular), StringComparison.Ordinal);

        var directory = Directory.CreateDirectory(Path.Combine(folder.DataDir, "a-folder.csv")).FullName;
        var link = Path.Combine(folder.DataDir, "link.csv");
        var pointee = Path.Combine(folder.DataDir, "pointee.txt");
        File.WriteAllText(pointee, "keep me");
        File.CreateSymbolicLink(link, pointee);
        // Each of these paths exists but is not a regular file. The pipe and the device are added
        // only on Linux, where mkfifo and /dev/null can be expected.
        var refused = new List<string> { directory, link };
        if (OperatingSystem.IsLinux())
        {
            var fifo = Path.Combine(folder.DataDir, "pipe.csv");
            using (var p = Process.Start("mkfifo", fifo)) p.WaitForExit();
            refused.Add(fifo);
            refused.Add("/dev/null");
        }
        foreach (var path in refused)
        {
            var error = new StringWriter();
            // Every refusal must return the failed status and give the same reason.
            Assert.Equal(StatsExport.Failed, StatsExport.Run(folder.DataDir, path, new StringWriter(), error));
            Assert.Contains("not a regular file", error.ToString(), StringComparison.Ordinal);
        }
        // The link was not followed: the file behind it keeps its text, and the link itself still
        // counts as something other than a regular file.
        Assert.Equal("keep me", File.ReadAllText(pointee));
        Assert.Equal(FileKind.Other, FileKinds.Of(link));
        Assert.True(Directory.Exists(directory));
        // Neither the successful export nor the refused ones may leave a temporary file behind.
        Assert.Empty(Directory.GetFiles(folder.DataDir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_command_line_exports_the_data_folder()
    {
        using var folder = new StatsFolder();
        using (var store = folder.Open())
        {
            store.Add(StatsFolder.Answer(3));
            store.Flush();
        }
        var target = Path.Combine(folder.DataDir, "out.csv");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, Program.Run(["--export-stats", target, "--data-dir", folder.DataDir], output, error));
        // The header and one answer make two rows; no game was stored, so there is no day row.
        Assert.Equal(2, ParseCsv(File.ReadAllText(target)).Count);
        // A folder as the target makes the program return 1, so a calling script can tell that the
        // export failed.
        Assert.Equal(1, Program.Run(["--export-stats", folder.DataDir, "--data-dir", folder.DataDir], output, error));
    }
}
