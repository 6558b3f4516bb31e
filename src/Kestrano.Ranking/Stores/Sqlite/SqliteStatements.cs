using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking;

/// <summary>
/// What the SQLite store runs, each statement kept prepared in its session. Every value goes in as a
/// parameter. Writes run only on the writer's session, inside its transaction.
/// </summary>
internal static class SqliteStatements
{
    private const string ClassStats = "SELECT record_count, version FROM ranking_class_stats WHERE class_name = @class";

    /// <summary>Records of the class, from the counter that every write keeps up to date.</summary>
    public static long CountClass(SqliteSession session, string className) => ReadStats(session, className).Count;

    /// <summary>A number that grows with every committed change to the class, whoever made it.</summary>
    public static long ClassVersion(SqliteSession session, string className) => ReadStats(session, className).Version;

    public static long CountName(SqliteSession session, string className, string name)
    {
        var command = session.Command("SELECT COUNT(*) FROM ranking_records WHERE class_name = @class AND name = @name", "@class", "@name");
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
            (true, true) => session.Command(
                "SELECT id, name, score FROM ranking_records WHERE class_name = @class ORDER BY score DESC, seq ASC LIMIT @limit",
                "@class", "@limit"),
            (true, false) => session.Command(
                "SELECT id, name, score FROM ranking_records WHERE class_name = @class ORDER BY seq ASC LIMIT @limit",
                "@class", "@limit"),
            (false, true) => session.Command(
                "SELECT id, name, score FROM ranking_records WHERE class_name = @class AND name = @name ORDER BY score DESC, seq ASC LIMIT @limit",
                "@class", "@limit", "@name"),
            (false, false) => session.Command(
                "SELECT id, name, score FROM ranking_records WHERE class_name = @class AND name = @name ORDER BY seq ASC LIMIT @limit",
                "@class", "@limit", "@name"),
        };
        command.Parameters[0].Value = className;
        command.Parameters[1].Value = limit ?? -1;
        if (name is not null)
            command.Parameters[2].Value = name;

        var records = new List<RankingRecord>(limit is { } known ? Math.Min(known, 1024) : 16);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            records.Add(new RankingRecord(reader.GetString(0), className, reader.GetString(1), reader.GetInt32(2)));
        return records;
    }

    /// <summary>
    /// Claims the name for the owner unless another installation holds it, then inserts the record. Only the
    /// writer runs this, inside a transaction that holds the file's write lock, so the check and the claim
    /// cannot be split by another writer. A refusal has written nothing.
    /// </summary>
    public static RankingRecord Insert(SqliteSession session, string className, string name, int score, string ownerHash, long now)
    {
        var holder = session.Command("SELECT owner_hash FROM name_owners WHERE name = @name", "@name");
        holder.Parameters[0].Value = name;
        switch (holder.ExecuteScalar())
        {
            case null:
                var claim = session.Command(
                    "INSERT INTO name_owners (name, owner_hash, created_ms) VALUES (@name, @owner, @now)", "@name", "@owner", "@now");
                claim.Parameters[0].Value = name;
                claim.Parameters[1].Value = ownerHash;
                claim.Parameters[2].Value = now;
                claim.ExecuteNonQuery();
                break;
            case string owner when string.Equals(owner, ownerHash, StringComparison.Ordinal):
                break;
            default:
                throw new RankingException(RankingErrorKind.NameTaken, "The name is already in use.");
        }

        var id = RankingRecordId.New();
        var insert = session.Command(
            "INSERT INTO ranking_records (id, class_name, name, score, owner_hash, created_ms, updated_ms) "
            + "VALUES (@id, @class, @name, @score, @owner, @now, @now)",
            "@id", "@class", "@name", "@score", "@owner", "@now");
        insert.Parameters[0].Value = id;
        insert.Parameters[1].Value = className;
        insert.Parameters[2].Value = name;
        insert.Parameters[3].Value = score;
        insert.Parameters[4].Value = ownerHash;
        insert.Parameters[5].Value = now;
        insert.ExecuteNonQuery();
        return new RankingRecord(id, className, name, score);
    }

    /// <summary>
    /// Changes the score only where id, class and owner all match, in one statement; a miss is then told
    /// apart as another owner's record or no record. A refusal has written nothing.
    /// </summary>
    public static RankingRecord UpdateScore(SqliteSession session, string className, string id, int score, string ownerHash, long now)
    {
        var update = session.Command(
            "UPDATE ranking_records SET score = @score, updated_ms = @now "
            + "WHERE id = @id AND class_name = @class AND owner_hash = @owner RETURNING name",
            "@score", "@now", "@id", "@class", "@owner");
        update.Parameters[0].Value = score;
        update.Parameters[1].Value = now;
        update.Parameters[2].Value = id;
        update.Parameters[3].Value = className;
        update.Parameters[4].Value = ownerHash;
        if (update.ExecuteScalar() is string name)
            return new RankingRecord(id, className, name, score);

        var exists = session.Command("SELECT COUNT(*) FROM ranking_records WHERE id = @id AND class_name = @class", "@id", "@class");
        exists.Parameters[0].Value = id;
        exists.Parameters[1].Value = className;
        throw (long)exists.ExecuteScalar()! > 0
            ? new RankingException(RankingErrorKind.Forbidden, "The record belongs to another installation.")
            : new RankingException(RankingErrorKind.NotFound, "No such record.");
    }

    /// <summary>Moves the class's version on and adds the inserted records to its count.</summary>
    public static void MarkChanged(SqliteSession session, string className, long added)
    {
        var mark = session.Command(
            "INSERT INTO ranking_class_stats (class_name, version, record_count) VALUES (@class, 1, @added) "
            + "ON CONFLICT (class_name) DO UPDATE SET version = version + 1, record_count = record_count + excluded.record_count",
            "@class", "@added");
        mark.Parameters[0].Value = className;
        mark.Parameters[1].Value = added;
        mark.ExecuteNonQuery();
    }

    private static (long Count, long Version) ReadStats(SqliteSession session, string className)
    {
        var command = session.Command(ClassStats, "@class");
        command.Parameters[0].Value = className;
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : (0, 0);
    }
}
