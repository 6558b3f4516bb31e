using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kestrano.Desktop.Stats;

/// <summary>What is found in the statistics file's place, told without changing it.</summary>
public enum StatsFileState
{
    /// <summary>Nothing there yet: a fresh file may be made.</summary>
    Missing,

    /// <summary>This game's statistics (or an empty database), readable now.</summary>
    Ours,

    /// <summary>Statistics of a newer game: left as they are for that game.</summary>
    Newer,

    /// <summary>Another program's database: never touched.</summary>
    Foreign,

    /// <summary>A folder, a pipe, a device or a link to nothing: never opened.</summary>
    NotAFile,

    /// <summary>No database at all, or one whose pages are broken: the only kind that may be set aside.</summary>
    Damaged,

    /// <summary>A file that cannot be read now (no permission, locked): nothing says it is damaged.</summary>
    OutOfReach,
}

/// <summary>
/// Looks at the statistics file before the game opens it. Only a file that can never be this game's statistics
/// is set aside; one that is merely out of reach, read-only or of a newer game is kept as it is, and another
/// program's file or a folder in its place is left alone while the statistics go to a file beside it.
/// </summary>
public static class StatsFileCheck
{
    /// <summary>Where the statistics go when another program's file or a folder takes the usual place.</summary>
    public const string FallbackFileName = "kestrano-stats.db";

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly (string Table, string[] Columns)[] OurTables =
    [
        ("answers", ["id", "game_id", "level", "value", "time_ms", "wrong_taps", "combo", "at_ms", "day"]),
        ("value_days", ["level", "value", "day", "attempts", "wrong_taps", "missed", "time_ms_sum", "time_ms_min", "time_ms_max"]),
        ("games", ["game_id", "challenge", "level", "count", "played_ms", "at_ms", "day", "finished"]),
    ];

    public static string FallbackOf(string path) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", FallbackFileName);

    /// <summary>
    /// The file the statistics of <paramref name="path"/> live in: the path itself, or the fallback beside it when
    /// another program's file or a folder is there; with what was found at each.
    /// </summary>
    public static (string Path, StatsFileState State, string? Displaced) Locate(string path)
    {
        var (state, _) = Inspect(path);
        if (state is not (StatsFileState.Foreign or StatsFileState.NotAFile)) return (path, state, null);
        var fallback = FallbackOf(path);
        return (fallback, Inspect(fallback).State, path);
    }

    /// <summary>What is at <paramref name="path"/>, and why when it is not usable.</summary>
    public static (StatsFileState State, string? Reason) Inspect(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return (StatsFileState.NotAFile, "it is a folder");
        var info = new FileInfo(full);
        if (info.LinkTarget != null)
        {
            if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true } target)
                return (StatsFileState.NotAFile, "it is a link to nothing or to a folder");
            full = target.FullName;
        }
        switch (FileKinds.Of(full))
        {
            case FileKind.Missing: return (StatsFileState.Missing, null);
            case FileKind.Other: return (StatsFileState.NotAFile, "it is not a regular file");
        }
        return Look(full);
    }

    private static (StatsFileState, string?) Look(string path)
    {
        try
        {
            using var connection = OpenForReading(path);
            if (StatsSchema.Scalar(connection, "PRAGMA quick_check") is not "ok") return (StatsFileState.Damaged, "its pages do not check out");
            var version = Convert.ToInt64(StatsSchema.Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
            var tables = Tables(connection);
            bool ours = OurTables.All(t => tables.TryGetValue(t.Table, out var has) && t.Columns.All(has.Contains));
            if (version > StatsSchema.Version)
                return tables.ContainsKey("answers") && tables.ContainsKey("games")
                    ? (StatsFileState.Newer, $"it was made by a newer game (kind {version})")
                    : (StatsFileState.Foreign, "it is another program's database");
            if (version == StatsSchema.Version) return ours ? (StatsFileState.Ours, null) : (StatsFileState.Foreign, "it is another program's database");
            if (version == 0 && (tables.Count == 0 || ours)) return (StatsFileState.Ours, null);
            return (StatsFileState.Foreign, "it is another program's database");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return (StatsFileState.Damaged, "it is not a whole statistics database");
        }
        catch (SqliteException e)
        {
            return (StatsFileState.OutOfReach, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (StatsFileState.OutOfReach, e.Message);
        }
    }

    /// <summary>
    /// Opens the file for reading only. With no log beside it (or an empty one) no commit waits outside the file:
    /// it is read as an unchanging file, taking no lock and making no -shm, so that reading writes nothing, and an
    /// immutable file, a read-only folder or a full disk read as well.
    /// </summary>
    internal static SqliteConnection OpenForReading(string path)
    {
        var wal = new FileInfo(path + "-wal");
        var source = wal.Exists && wal.Length > 0 ? path : new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1";
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try { connection.Open(); }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    private static Dictionary<string, HashSet<string>> Tables(SqliteConnection connection)
    {
        var tables = new Dictionary<string, HashSet<string>>(StringComparer.OrdinalIgnoreCase);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%'";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables[reader.GetString(0)] = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        }
        foreach (var (table, columns) in tables)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT name FROM pragma_table_info($table)";
            command.Parameters.AddWithValue("$table", table);
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        return tables;
    }
}
