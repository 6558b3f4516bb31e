/*
 * Moves game statistics between records and the SQLite tables behind them, on a connection the
 * caller has already opened. Insert writes a batch of answers and games, Fold later condenses the
 * older answers rows into value_days and deletes them, and ReadAll returns what both tables hold
 * along with the games and drills. An answer is therefore counted in answers or in value_days, not
 * in both, and a full history needs the two together. Insert and Fold expect their tables to
 * exist, while ReadAll checks first for the drill tables. The class keeps no state between calls.
 */
using System.Globalization;
using Kestrano.Game.Stats;
using Microsoft.Data.Sqlite;

namespace Kestrano.Desktop.Stats;

/// <summary>Writes, folds and reads the rows of an open statistics file. Every statement takes its values as parameters.</summary>
internal static class StatsTables
{
    /// <summary>
    /// Year first and zero-padded, so text order is date order, which the ORDER BY day in ReadAll
    /// relies on: month 09 sorts before 10, where a bare 9 would not. Changing the format would
    /// leave stored days that ParseDay rejects.
    /// </summary>
    private const string DayFormat = "yyyy-MM-dd";

    /// <summary>
    /// Works inside the caller's transaction and leaves the commit to Insert; an empty list just
    /// skips its table.
    /// </summary>
    private static void InsertLevels(SqliteConnection connection, SqliteTransaction transaction, IReadOnlyList<AnswerRecord> answers, IReadOnlyList<GameRecord> games)
    {
        if (answers.Count > 0)
        {
            using var insert = connection.CreateCommand();
            // Microsoft.Data.Sqlite refuses to execute a command whose Transaction is not the one
            // open on its connection.
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO answers(game_id, level, value, time_ms, wrong_taps, combo, at_ms, day) VALUES ($g, $l, $v, $t, $w, $c, $a, $d)";
            // The array follows the order of the names, so p[3] is $t. Names, indexes and
            // assignments have to change together.
            var p = AddParameters(insert, "$g", "$l", "$v", "$t", "$w", "$c", "$a", "$d");
            // No id is supplied, so the table assigns it. Fold and ReadAll take a higher id as a
            // newer answer, which holds only if the list comes in the order the answers were
            // given.
            foreach (var a in answers)
            {
                p[0].Value = a.GameId; p[1].Value = a.Level; p[2].Value = a.Value; p[3].Value = a.TimeMs;
                p[4].Value = a.WrongTaps; p[5].Value = a.Combo; p[6].Value = a.AtMs; p[7].Value = Day(a.Day);
                insert.ExecuteNonQuery();
            }
        }
        if (games.Count > 0)
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            // A game is written once; should it come again (it cannot, ids are fresh), the first one stays.
            insert.CommandText = "INSERT OR IGNORE INTO games(game_id, challenge, level, count, played_ms, at_ms, day, finished) VALUES ($g, $m, $l, $n, $p, $a, $d, $f)";
            var p = AddParameters(insert, "$g", "$m", "$l", "$n", "$p", "$a", "$d", "$f");
            foreach (var g in games)
            {
                // Flags are stored as 1 or 0, and ReadAll turns them back with != 0.
                p[0].Value = g.GameId; p[1].Value = g.Challenge ? 1 : 0; p[2].Value = g.Level; p[3].Value = g.Count;
                p[4].Value = g.PlayedMs; p[5].Value = g.AtMs; p[6].Value = Day(g.Day); p[7].Value = g.Finished ? 1 : 0;
                insert.ExecuteNonQuery();
            }
        }
    }

    /// <summary>The levels' rows and the drills' in one transaction, so that a batch is either all written or not at all.</summary>
    public static void Insert(SqliteConnection connection, IReadOnlyList<AnswerRecord> answers, IReadOnlyList<GameRecord> games,
        IReadOnlyList<DrillAnswer> drillAnswers, IReadOnlyList<DrillGame> drills)
    {
        // Disposing a transaction that was not committed rolls it back, so an exception in either
        // helper discards the rows both have written.
        using var transaction = connection.BeginTransaction();
        InsertLevels(connection, transaction, answers, games);
        InsertDrills(connection, transaction, drillAnswers, drills);
        transaction.Commit();
    }

    private static void InsertDrills(SqliteConnection connection, SqliteTransaction transaction, IReadOnlyList<DrillAnswer> answers, IReadOnlyList<DrillGame> drills)
    {
        if (answers.Count > 0)
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO drill_answers(game_id, drill, width, signed, value, time_ms, wrong_tries, at_ms, day) VALUES ($g, $k, $w, $s, $v, $t, $x, $a, $d)";
            var p = AddParameters(insert, "$g", "$k", "$w", "$s", "$v", "$t", "$x", "$a", "$d");
            foreach (var a in answers)
            {
                p[0].Value = a.GameId; p[1].Value = a.Drill; p[2].Value = a.Width; p[3].Value = a.Signed ? 1 : 0; p[4].Value = a.Value;
                p[5].Value = a.TimeMs; p[6].Value = a.WrongTries; p[7].Value = a.AtMs; p[8].Value = Day(a.Day);
                insert.ExecuteNonQuery();
            }
        }
        if (drills.Count > 0)
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = transaction;
            // With OR IGNORE, a row that collides with a unique key is skipped without an
            // exception and the rest of the batch still goes in. The drill_answers insert above
            // has no such clause, so a constraint failure there throws and undoes the batch.
            insert.CommandText = "INSERT OR IGNORE INTO drill_games(game_id, drill, correct, wrong, played_ms, at_ms, day, finished) VALUES ($g, $k, $c, $w, $p, $a, $d, $f)";
            var p = AddParameters(insert, "$g", "$k", "$c", "$w", "$p", "$a", "$d", "$f");
            foreach (var g in drills)
            {
                p[0].Value = g.GameId; p[1].Value = g.Drill; p[2].Value = g.Correct; p[3].Value = g.Wrong;
                p[4].Value = g.PlayedMs; p[5].Value = g.AtMs; p[6].Value = Day(g.Day); p[7].Value = g.Finished ? 1 : 0;
                insert.ExecuteNonQuery();
            }
        }
    }

    /// <summary>
    /// Counts only the answers still held as single rows; the result drops by the number Fold
    /// returns.
    /// </summary>
    public static long AnswerCount(SqliteConnection connection) =>
        Convert.ToInt64(StatsSchema.Scalar(connection, "SELECT COUNT(*) FROM answers"), CultureInfo.InvariantCulture);

    /// <summary>
    /// Folds every answer but the newest <paramref name="keepWhole"/> into the totals of its value and day, in one
    /// transaction, so that a kill leaves either the rows or their totals. Returns how many rows were folded.
    /// </summary>
    public static int Fold(SqliteConnection connection, int keepWhole)
    {
        using var transaction = connection.BeginTransaction();
        using var cut = connection.CreateCommand();
        cut.Transaction = transaction;
        // Skips the newest keepWhole rows and takes the id of the next one, the newest row to
        // fold. With ids 1 to 10 and keepWhole 3, it passes over 10, 9 and 8 and yields 7. Since
        // it counts rows instead of subtracting from the highest id, gaps in the ids do no harm.
        cut.CommandText = "SELECT id FROM answers ORDER BY id DESC LIMIT 1 OFFSET $keep";
        cut.Parameters.AddWithValue("$keep", keepWhole);
        // With keepWhole rows or fewer there is no such row and the scalar is null, so nothing is
        // folded and the unchanged transaction is simply disposed.
        if (cut.ExecuteScalar() is not long last) return 0;

        using var fold = connection.CreateCommand();
        fold.Transaction = transaction;
        // In the update, a bare column is the stored total and excluded is the new group.
        // SUM(wrong_taps > 0) counts answers with at least one wrong tap. Two answers of 800 and
        // 1200 ms with 0 and 2 wrong taps give attempts 2, wrong_taps 2, missed 1, sum 2000, min
        // 800, max 1200; merged into a stored row with attempts 3, sum 3000 and min 900, they make
        // 5, 5000 and 800. The sum is kept because averages could not be merged this way. Game,
        // combo and time of day are lost.
        fold.CommandText = """
            INSERT INTO value_days(level, value, day, attempts, wrong_taps, missed, time_ms_sum, time_ms_min, time_ms_max)
            SELECT level, value, day, COUNT(*), SUM(wrong_taps), SUM(wrong_taps > 0), SUM(time_ms), MIN(time_ms), MAX(time_ms)
            FROM answers WHERE id <= $last GROUP BY level, value, day
            ON CONFLICT(level, value, day) DO UPDATE SET
                attempts = attempts + excluded.attempts,
                wrong_taps = wrong_taps + excluded.wrong_taps,
                missed = missed + excluded.missed,
                time_ms_sum = time_ms_sum + excluded.time_ms_sum,
                time_ms_min = MIN(time_ms_min, excluded.time_ms_min),
                time_ms_max = MAX(time_ms_max, excluded.time_ms_max)
            """;
        fold.Parameters.AddWithValue("$last", last);
        fold.ExecuteNonQuery();

        using var delete = connection.CreateCommand();
        delete.Transaction = transaction;
        // Must come after the fold and use the same last id, or rows would vanish uncounted or be
        // counted again next time.
        delete.CommandText = "DELETE FROM answers WHERE id <= $last";
        delete.Parameters.AddWithValue("$last", last);
        // The rows deleted are the answers folded; the upsert's own count would give groups
        // instead.
        int folded = delete.ExecuteNonQuery();
        transaction.Commit();
        return folded;
    }

    /// <summary>Everything kept, answers in the order they were given and games in the order they ended.</summary>
    public static StatsHistory ReadAll(SqliteConnection connection)
    {
        var answers = new List<AnswerRecord>();
        using (var read = connection.CreateCommand())
        {
            // Columns are read by position, so this list, the getter indexes and the record's
            // constructor arguments must stay in step.
            read.CommandText = "SELECT game_id, level, value, time_ms, wrong_taps, combo, at_ms, day FROM answers ORDER BY id";
            using var r = read.ExecuteReader();
            while (r.Read())
                answers.Add(new AnswerRecord(r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt64(6), ParseDay(r.GetString(7))));
        }
        var days = new List<ValueDay>();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT level, value, day, attempts, wrong_taps, missed, time_ms_sum, time_ms_min, time_ms_max FROM value_days ORDER BY day, level, value";
            using var r = read.ExecuteReader();
            while (r.Read())
                days.Add(new ValueDay(r.GetInt32(0), r.GetInt32(1), ParseDay(r.GetString(2)), r.GetInt32(3), r.GetInt32(4), r.GetInt32(5), r.GetInt64(6), r.GetInt32(7), r.GetInt32(8)));
        }
        var games = new List<GameRecord>();
        using (var read = connection.CreateCommand())
        {
            // The rowid settles the order of games that share the same at_ms.
            read.CommandText = "SELECT game_id, challenge, level, count, played_ms, at_ms, day, finished FROM games ORDER BY at_ms, rowid";
            using var r = read.ExecuteReader();
            while (r.Read())
                games.Add(new GameRecord(r.GetString(0), r.GetInt64(1) != 0, r.GetInt32(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5), ParseDay(r.GetString(6)), r.GetInt64(7) != 0));
        }
        // Both lists start empty, so a file without the drill tables yields empty lists, not null.
        var drillAnswers = new List<DrillAnswer>();
        var drills = new List<DrillGame>();
        // A file opened read-only by the export may come from a game before the drills, without their tables.
        if (HasTable(connection, "drill_answers"))
        {
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT game_id, drill, width, signed, value, time_ms, wrong_tries, at_ms, day FROM drill_answers ORDER BY id";
            using var r = read.ExecuteReader();
            while (r.Read())
                drillAnswers.Add(new DrillAnswer(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3) != 0, r.GetInt32(4), r.GetInt32(5), r.GetInt32(6), r.GetInt64(7), ParseDay(r.GetString(8))));
        }
        if (HasTable(connection, "drill_games"))
        {
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT game_id, drill, correct, wrong, played_ms, at_ms, day, finished FROM drill_games ORDER BY at_ms, rowid";
            using var r = read.ExecuteReader();
            while (r.Read())
                drills.Add(new DrillGame(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5), ParseDay(r.GetString(6)), r.GetInt64(7) != 0));
        }
        return new StatsHistory(answers, days, games) { DrillAnswers = drillAnswers, DrillGames = drills };
    }

    private static bool HasTable(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = $n";
        command.Parameters.AddWithValue("$n", name);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    public static string Day(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Throws a FormatException on text in any other form, so one malformed day ends the whole
    /// ReadAll.
    /// </summary>
    public static DateOnly ParseDay(string text) => DateOnly.ParseExact(text, DayFormat, CultureInfo.InvariantCulture);

    private static SqliteParameter[] AddParameters(SqliteCommand command, params string[] names)
    {
        var parameters = new SqliteParameter[names.Length];
        // The parameters are created without values, and executing with one unset throws. Values
        // also persist between executions, so a loop that skipped an assignment would write the
        // previous row's value again.
        for (int k = 0; k < names.Length; k++) parameters[k] = command.Parameters.Add(new SqliteParameter { ParameterName = names[k] });
        return parameters;
    }
}
