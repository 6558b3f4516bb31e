using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking;

/// <summary>
/// What the SQLite store's readers run, each statement kept prepared in its session. Every value goes in as a
/// parameter. The writer has its own (<see cref="SqliteWriteStatements"/>).
/// </summary>
internal static class SqliteStatements
{
    internal const string ClassStats = "SELECT record_count, version FROM ranking_class_stats WHERE class_name = @class";

    internal const string CountByName = "SELECT COUNT(*) FROM ranking_records WHERE class_name = @class AND name = @name";

    internal const string BoardByScore =
        "SELECT id, name, score, verified FROM ranking_records WHERE class_name = @class ORDER BY score DESC, seq ASC LIMIT @limit";

    internal const string BoardInOrder =
        "SELECT id, name, score, verified FROM ranking_records WHERE class_name = @class ORDER BY seq ASC LIMIT @limit";

    // Left to itself the planner walks the whole board index in score order and filters it by name, to save
    // sorting; a name's own records are few, so they are found by the name and sorted.
    internal const string NameByScore =
        "SELECT id, name, score, verified FROM ranking_records INDEXED BY ix_ranking_records_name "
        + "WHERE class_name = @class AND name = @name ORDER BY score DESC, seq ASC LIMIT @limit";

    internal const string NameInOrder =
        "SELECT id, name, score, verified FROM ranking_records INDEXED BY ix_ranking_records_name "
        + "WHERE class_name = @class AND name = @name ORDER BY seq ASC LIMIT @limit";

    internal const string ReplayOfRecord =
        "SELECT p.replay FROM ranking_records r LEFT JOIN ranking_replays p ON p.id = r.id WHERE r.id = @id AND r.class_name = @class";

    /// <summary>Records of the class, from the counter that every write keeps up to date.</summary>
    public static long CountClass(SqliteSession session, string className) => ReadStats(session, className).Count;

    /// <summary>A number that grows with every committed change to the class, whoever made it.</summary>
    public static long ClassVersion(SqliteSession session, string className) => ReadStats(session, className).Version;

    public static long CountName(SqliteSession session, string className, string name)
    {
        var command = session.Command(CountByName, "@class", "@name");
        command.Parameters[0].Value = className;
        command.Parameters[1].Value = name;
        return (long)command.ExecuteScalar()!;
    }

    public static IReadOnlyList<RankingRecord> Find(SqliteSession session, string className, string? name, bool byScore, int? limit)
    {
        if (limit == 0)
            return [];
        // seq is the insertion order, so equal scores come out the way they went in. LIMIT -1 is no limit.
        var command = (name is null, byScore) switch
        {
            (true, true) => session.Command(BoardByScore, "@class", "@limit"),
            (true, false) => session.Command(BoardInOrder, "@class", "@limit"),
            (false, true) => session.Command(NameByScore, "@class", "@limit", "@name"),
            (false, false) => session.Command(NameInOrder, "@class", "@limit", "@name"),
        };
        command.Parameters[0].Value = className;
        command.Parameters[1].Value = limit ?? -1;
        if (name is not null)
            command.Parameters[2].Value = name;

        var records = new List<RankingRecord>(limit is { } known ? Math.Min(known, 1024) : 16);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            records.Add(new RankingRecord(reader.GetString(0), className, reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3) != 0));
        return records;
    }

    /// <summary>Whether the record exists in the class, and its replay if it keeps one.</summary>
    public static (bool Found, byte[]? Replay) Replay(SqliteSession session, string className, string id)
    {
        var command = session.Command(ReplayOfRecord, "@id", "@class");
        command.Parameters[0].Value = id;
        command.Parameters[1].Value = className;
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return (false, null);
        return (true, reader.IsDBNull(0) ? null : (byte[])reader.GetValue(0));
    }

    private static (long Count, long Version) ReadStats(SqliteSession session, string className)
    {
        var command = session.Command(ClassStats, "@class");
        command.Parameters[0].Value = className;
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : (0, 0);
    }
}
