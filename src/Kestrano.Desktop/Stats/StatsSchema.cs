using Microsoft.Data.Sqlite;

namespace Kestrano.Desktop.Stats;

/// <summary>
/// The tables of the statistics file: answers kept whole, the folded days of older ones, and the games; and the free
/// drills' answers and games in tables of their own, which a file of an earlier game simply gains (a game that
/// knows nothing of them reads the rest as before, so the version stays).
/// </summary>
internal static class StatsSchema
{
    public const int Version = 1;

    public const string Create = """
        CREATE TABLE IF NOT EXISTS answers(
            id INTEGER PRIMARY KEY,
            game_id TEXT NOT NULL,
            level INTEGER NOT NULL,
            value INTEGER NOT NULL,
            time_ms INTEGER NOT NULL,
            wrong_taps INTEGER NOT NULL,
            combo INTEGER NOT NULL,
            at_ms INTEGER NOT NULL,
            day TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS value_days(
            level INTEGER NOT NULL,
            value INTEGER NOT NULL,
            day TEXT NOT NULL,
            attempts INTEGER NOT NULL,
            wrong_taps INTEGER NOT NULL,
            missed INTEGER NOT NULL,
            time_ms_sum INTEGER NOT NULL,
            time_ms_min INTEGER NOT NULL,
            time_ms_max INTEGER NOT NULL,
            PRIMARY KEY(level, value, day));
        CREATE TABLE IF NOT EXISTS games(
            game_id TEXT PRIMARY KEY,
            challenge INTEGER NOT NULL,
            level INTEGER NOT NULL,
            count INTEGER NOT NULL,
            played_ms INTEGER NOT NULL,
            at_ms INTEGER NOT NULL,
            day TEXT NOT NULL,
            finished INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS drill_answers(
            id INTEGER PRIMARY KEY,
            game_id TEXT NOT NULL,
            drill TEXT NOT NULL,
            width INTEGER NOT NULL,
            signed INTEGER NOT NULL,
            value INTEGER NOT NULL,
            time_ms INTEGER NOT NULL,
            wrong_tries INTEGER NOT NULL,
            at_ms INTEGER NOT NULL,
            day TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS drill_games(
            game_id TEXT PRIMARY KEY,
            drill TEXT NOT NULL,
            correct INTEGER NOT NULL,
            wrong INTEGER NOT NULL,
            played_ms INTEGER NOT NULL,
            at_ms INTEGER NOT NULL,
            day TEXT NOT NULL,
            finished INTEGER NOT NULL);
        """;

    /// <summary>
    /// Opens the file and makes sure it is a statistics file this game can read: the tables are there (made when
    /// missing) and the file is sound. Anything else throws <see cref="SqliteException"/> or <see cref="InvalidDataException"/>.
    /// Opened for writing, it writes only what is missing, so a sound file opens on a full disk too; a file the
    /// system lets it only read throws, rather than open as if it could be written.
    /// </summary>
    public static SqliteConnection Open(string path, bool readOnly = false, bool check = true)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Scalar(connection, "PRAGMA busy_timeout = 5000");
            if (check && Scalar(connection, "PRAGMA quick_check") is not "ok") throw new InvalidDataException("The statistics file failed its check.");
            var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
            if (version > Version) throw new InvalidDataException($"The statistics file is of a newer kind ({version}).");
            if (!readOnly)
            {
                // SQLite quietly opens a write-protected file for reading only.
                if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") != 0)
                    throw new SqliteException("The statistics file can only be read.", 8);
                // A kill loses nothing committed in WAL mode; NORMAL leaves the last commits to the disk's own pace.
                if (Scalar(connection, "PRAGMA journal_mode") is not "wal") Scalar(connection, "PRAGMA journal_mode = WAL");
                Scalar(connection, "PRAGMA synchronous = NORMAL");
                if (version != Version || Convert.ToInt64(Scalar(connection, "SELECT COUNT(*) FROM sqlite_schema WHERE type = 'table' AND name IN ('answers', 'value_days', 'games')"),
                        System.Globalization.CultureInfo.InvariantCulture) != 3)
                {
                    Execute(connection, Create);
                    Execute(connection, $"PRAGMA user_version = {Version}");
                }
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
