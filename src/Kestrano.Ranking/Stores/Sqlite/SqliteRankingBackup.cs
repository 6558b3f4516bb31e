using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking;

/// <summary>
/// A consistent copy of a ranking file taken while the ranking runs, with SQLite's online backup: the copy is
/// the file as one read transaction sees it, so it holds every write committed before the copy began (an
/// acknowledged write is committed) and none half. Copying the file itself, or its log, can catch a write halfway.
/// </summary>
public static class SqliteRankingBackup
{
    /// <summary>What a check of a copy found.</summary>
    public sealed record Report(int SchemaVersion, long Records, long HiddenRecords);

    /// <summary>
    /// Copies the ranking at <paramref name="source"/> to <paramref name="destination"/>, which must not exist:
    /// the copy is made beside it and put in place only when whole, so a failed copy leaves nothing behind.
    /// </summary>
    public static void Copy(string source, string destination)
    {
        source = Path.GetFullPath(source);
        destination = Path.GetFullPath(destination);
        if (!File.Exists(source))
            throw new RankingException(RankingErrorKind.NotFound, $"There is no ranking file at {source}.");
        if (File.Exists(destination))
            throw new RankingException(RankingErrorKind.Invalid, $"{destination} exists already; a backup never writes over a file.");
        var partial = destination + ".partial-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            // Read-write only so that SQLite may use the live log; nothing is written through it.
            using (var from = Open(source, SqliteOpenMode.ReadWrite))
            using (var to = Open(partial, SqliteOpenMode.ReadWriteCreate))
            {
                from.BackupDatabase(to);
                // The copy is a file of its own: no log beside it.
                using var journal = to.CreateCommand();
                journal.CommandText = "PRAGMA journal_mode = DELETE;";
                journal.ExecuteNonQuery();
            }
            using (var written = new FileStream(partial, FileMode.Open, FileAccess.ReadWrite))
                written.Flush(flushToDisk: true);
            File.Move(partial, destination, overwrite: false);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new RankingException(RankingErrorKind.Unavailable, "The backup could not be made: " + e.Message, e);
        }
        finally
        {
            File.Delete(partial);
        }
    }

    /// <summary>
    /// Checks a copy without changing it: SQLite's integrity check, a schema this version knows, and the
    /// records it holds. Throws <see cref="RankingException"/> with the reason when it is not a sound ranking.
    /// </summary>
    public static Report Check(string path)
    {
        path = Path.GetFullPath(path);
        if (!File.Exists(path))
            throw new RankingException(RankingErrorKind.NotFound, $"There is no file at {path}.");
        try
        {
            using var connection = Open(path, SqliteOpenMode.ReadOnly);
            var integrity = Scalar(connection, "PRAGMA integrity_check;") as string;
            if (integrity != "ok")
            {
                // SQLite lists every fault on a line of its own; one line says enough.
                var found = string.Join("; ", (integrity ?? "no answer").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                throw new RankingException(RankingErrorKind.Invalid, "The copy is damaged: " + (found.Length <= 200 ? found : found[..200] + "…"));
            }
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            if (version < 1 || version > SqliteSchema.Version)
                throw new RankingException(RankingErrorKind.Invalid, $"The copy's schema version is {version}; this version knows 1 to {SqliteSchema.Version}.");
            var records = Convert.ToInt64(Scalar(connection, "SELECT COUNT(*) FROM ranking_records;"), CultureInfo.InvariantCulture);
            var hidden = version >= 7 ? Convert.ToInt64(Scalar(connection, "SELECT COUNT(*) FROM ranking_hidden_records;"), CultureInfo.InvariantCulture) : 0;
            return new Report(version, records, hidden);
        }
        catch (SqliteException e)
        {
            throw new RankingException(RankingErrorKind.Invalid, "The file is not a ranking: " + e.Message, e);
        }
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());
        connection.Open();
        using var wait = connection.CreateCommand();
        wait.CommandText = $"PRAGMA busy_timeout = {SqliteSession.BusyTimeoutMilliseconds};";
        wait.ExecuteNonQuery();
        return connection;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
