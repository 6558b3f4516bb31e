using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking;

/// <summary>
/// Tells a ranking file that can never be opened again (a folder, garbage, zeros, a file cut short, another
/// program's database) from one that is only out of reach for now (locked, unreadable, a full disk), and keeps a
/// damaged one aside with its log files. Only the first kind may be replaced by a fresh file; the second must be
/// left as it is, since it may hold records.
/// </summary>
public static class SqliteRankingFile
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>The tables, and a few of their columns, that each version of the file has; what any other file lacks.</summary>
    private static readonly (string Table, string[] Columns)[][] TablesOfVersion =
    [
        [],
        [("ranking_records", ["id", "class_name", "name", "score", "owner_hash"]), ("name_owners", ["name", "owner_hash"])],
        [("ranking_records", ["id", "class_name", "name", "score", "owner_hash"]), ("name_owners", ["name", "owner_hash"]),
            ("ranking_class_stats", ["class_name", "version", "record_count"])],
        [("ranking_records", ["id", "class_name", "seq", "name", "score", "owner_hash"]), ("name_owners", ["name", "owner_hash"]),
            ("ranking_class_stats", ["class_name", "version", "record_count", "next_seq"])],
        [("ranking_records", ["id", "class_name", "seq", "name", "score", "owner_hash"]), ("name_owners", ["name", "owner_hash"]),
            ("ranking_class_stats", ["class_name", "version", "record_count", "next_seq"]), ("name_skeletons", ["skeleton", "owner_hash"])],
        [("ranking_records", ["id", "class_name", "seq", "name", "score", "owner_hash", "verified"]), ("name_owners", ["name", "owner_hash"]),
            ("ranking_class_stats", ["class_name", "version", "record_count", "next_seq"]), ("name_skeletons", ["skeleton", "owner_hash"]),
            ("ranking_replays", ["id", "replay"])],
        [("ranking_records", ["id", "class_name", "seq", "name", "score", "owner_hash", "verified"]), ("name_owners", ["name", "owner_hash"]),
            ("ranking_class_stats", ["class_name", "version", "record_count", "next_seq"]), ("name_skeletons", ["skeleton", "owner_hash"]),
            ("ranking_replays", ["id", "replay", "class_name", "seed"])],
        [("ranking_records", ["id", "class_name", "seq", "name", "score", "owner_hash", "verified"]), ("name_owners", ["name", "owner_hash"]),
            ("ranking_class_stats", ["class_name", "version", "record_count", "next_seq"]), ("name_skeletons", ["skeleton", "owner_hash"]),
            ("ranking_replays", ["id", "replay", "class_name", "seed"]), ("ranking_hidden_records", ["id", "class_name", "name", "owner_hash"]),
            ("banned_installations", ["owner_hash"])],
        [("ranking_records", ["id", "class_name", "seq", "name", "score", "owner_hash", "verified", "pending"]), ("name_owners", ["name", "owner_hash"]),
            ("ranking_class_stats", ["class_name", "version", "record_count", "next_seq"]), ("name_skeletons", ["skeleton", "owner_hash"]),
            ("ranking_replays", ["id", "replay", "class_name", "seed"]), ("ranking_hidden_records", ["id", "class_name", "name", "owner_hash"]),
            ("banned_installations", ["owner_hash"]), ("ranking_courses", ["class_name", "course", "id"]),
            ("ranking_tickets", ["token_hash", "owner_hash", "class_name", "seed", "issued_ms", "expires_ms", "state", "used_by"])],
        [("ranking_records", ["id", "class_name", "seq", "name", "score", "owner_hash", "verified", "pending"]), ("name_owners", ["name", "owner_hash"]),
            ("ranking_class_stats", ["class_name", "version", "record_count", "next_seq"]), ("name_skeletons", ["skeleton", "owner_hash"]),
            ("ranking_replays", ["id", "replay", "class_name", "seed"]), ("ranking_hidden_records", ["id", "class_name", "name", "owner_hash", "pending"]),
            ("banned_installations", ["owner_hash"]), ("ranking_courses", ["class_name", "course", "id"]),
            ("ranking_tickets", ["token_hash", "owner_hash", "class_name", "seed", "issued_ms", "expires_ms", "state", "used_by"])],
    ];

    /// <summary>
    /// Why the file at <paramref name="path"/> can never serve as the ranking, or null when it can, when there is
    /// none yet, or when it cannot be told now. Blocking work: call it off the game's main thread.
    /// </summary>
    public static string? FindDamage(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        if (!File.Exists(path)) return null;
        if (!IsRegularFile(path)) return "it is not a regular file";
        if (!File.Exists(path + "-wal"))
        {
            // No copy of the game has the file open (its log is there for as long as one does): read it as an
            // unchanging file, taking no lock and making no -shm, so looking changes nothing that would be kept.
            return Inspect(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
        }
        // With a log the file alone may be half-way through taking it in, or being written by another copy of the
        // game: read it with SQLite's locks, through its log, as a reader. A reader never writes the file or the
        // log, nor checkpoints or removes the log when it closes; it may rebuild the -shm, the log's index.
        return Inspect(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = SqliteSession.BusyTimeoutMilliseconds / 1000,
        }.ToString());
    }

    /// <summary>
    /// A pipe or a device in the file's place would block SQLite's first read for ever. Such files report a size of
    /// 0, like an empty file (which SQLite takes as an empty database); opened for reading and writing a pipe does
    /// not block, and unlike a file it cannot seek. What cannot be opened so is left for SQLite to judge.
    /// </summary>
    private static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        if (!info.Exists || info.Length != 0) return true;
        try
        {
            using var handle = File.OpenHandle(info.FullName, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            using var stream = new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
            return stream.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static string? Inspect(string connectionString)
    {
        try
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            var check = Scalar(connection, "PRAGMA quick_check;") as string;
            if (check != "ok") return "its pages do not check out";
            var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"), CultureInfo.InvariantCulture);
            var tables = Tables(connection);
            if (version > SqliteSchema.Version)
                // A newer game's file is left for that game; another program's file of any version is not ours.
                return tables.ContainsKey("ranking_records") ? null : "it is another program's database";
            if (version < 0) return "it is another program's database";
            if (version == 0) return tables.Count == 0 ? null : "it is another program's database";
            foreach (var (table, columns) in TablesOfVersion[version])
                if (!tables.TryGetValue(table, out var has) || !columns.All(has.Contains))
                    return "it is another program's database";
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return "it is not a whole ranking database";
        }
        catch (SqliteException)
        {
            // Busy, locked, read-only, out of room: nothing says the file is damaged.
            return null;
        }
    }

    /// <summary>
    /// Moves the file and its -wal and -shm files to "ranking.db.damaged-STAMP" (with "-wal" and "-shm" beside it,
    /// so that the kept copy opens as it was) and returns the new name of the file.
    /// </summary>
    public static string SetAside(string path, DateTime utcNow)
    {
        var stamp = utcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 1; Path.Exists(aside) || Path.Exists(aside + "-wal") || Path.Exists(aside + "-shm"); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        // The log files first: the file alone would be opened with a stranger's log.
        foreach (var suffix in new[] { "-wal", "-shm", "" })
        {
            var from = path + suffix;
            if (Directory.Exists(from)) Directory.Move(from, aside + suffix);
            else if (File.Exists(from)) File.Move(from, aside + suffix);
        }
        return aside;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static Dictionary<string, HashSet<string>> Tables(SqliteConnection connection)
    {
        var tables = new Dictionary<string, HashSet<string>>(StringComparer.OrdinalIgnoreCase);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite_%';";
            using var reader = command.ExecuteReader();
            while (reader.Read()) tables[reader.GetString(0)] = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        }
        foreach (var (table, columns) in tables)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT name FROM pragma_table_info($table);";
            command.Parameters.AddWithValue("$table", table);
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        return tables;
    }
}
