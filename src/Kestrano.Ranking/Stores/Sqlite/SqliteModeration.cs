/*
 * Lets an operator settle pending records, hide and show records, rename or free names, and ban or
 * erase an installation, as SQL run on the caller's session. Commands built by the Command helper
 * join the session's transaction and nothing here commits it, so the steps of one change stand or
 * fall together. Changes first look up the record with Get or the name's owner with Holder, and
 * refusals are thrown before the first write. Two rules span the methods: record_count in
 * ranking_class_stats counts shown records only, and FreeLook keeps a look in name_skeletons while
 * its owner has another name with it.
 */
using Kestrano.Names;
using Microsoft.Data.Sqlite;

namespace Kestrano.Ranking;

/// <summary>
/// The operator's changes to a ranking file, each in a write transaction of its own on its own connection:
/// SQLite lets one writer in at a time, so each waits for the store's writer (and the writer for it) and none
/// can be split by a write of the game. A hidden record moves to a table of its own, so boards, finds and
/// counts never look at it; every change moves the versions of the classes it touches, so kept answers go stale.
/// </summary>
internal static class SqliteModeration
{
    /// <summary>
    /// The columns Move carries between the two tables, named so that their order in each table
    /// does not matter. A column both tables have but this list lacks would not survive a hide. The
    /// hidden table's hidden_ms is left out because the other table is never given it.
    /// </summary>
    private const string RecordColumns = "id, class_name, seq, name, score, owner_hash, created_ms, updated_ms, verified, pending";

    /// <summary>
    /// SQL cannot bind a table name as a parameter, so these are spliced into the statements and
    /// must stay constants.
    /// </summary>
    private static readonly (string Table, bool Hidden)[] Tables = [("ranking_records", false), ("ranking_hidden_records", true)];

    /// <summary>
    /// Tries the shown table first, then the hidden one, and reports which of them had the row
    /// through the Hidden flag. Null means neither has the id.
    /// </summary>
    public static ModeratedRecord? Get(SqliteSession session, string id)
    {
        foreach (var (table, hidden) in Tables)
        {
            using var command = Command(session, $"SELECT class_name, name, score, verified, owner_hash, pending FROM {table} WHERE id = @id", ("@id", id));
            using var reader = command.ExecuteReader();
            if (reader.Read())
                return new ModeratedRecord(id, reader.GetString(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt64(3) != 0, hidden, reader.GetString(4),
                    reader.GetInt64(5) != 0);
        }
        return null;
    }

    /// <summary>
    /// Goes through the classes in the caller's order and stops once the limit is reached, so the
    /// score order holds within a class and not across the list. Early classes can use up the whole
    /// limit.
    /// </summary>
    public static IReadOnlyList<ModeratedRecord> ListPending(SqliteSession session, IReadOnlyList<string> classes, int limit)
    {
        var found = new List<ModeratedRecord>();
        foreach (var className in classes)
        {
            // Shown and hidden together, by score: the pending index of each table keeps this to the pending few.
            using var command = Command(session,
                "SELECT id, name, score, owner_hash, 0 FROM ranking_records WHERE class_name = @class AND pending = 1 "
                + "UNION ALL SELECT id, name, score, owner_hash, 1 FROM ranking_hidden_records WHERE class_name = @class AND pending = 1 "
                + "ORDER BY score DESC, id LIMIT @limit", ("@class", className), ("@limit", limit - found.Count));
            using var reader = command.ExecuteReader();
            while (reader.Read())
                found.Add(new ModeratedRecord(reader.GetString(0), className, reader.GetString(1), reader.GetInt32(2), false, reader.GetInt64(4) != 0,
                    reader.GetString(3), Pending: true));
            if (found.Count >= limit)
                break;
        }
        return found;
    }

    /// <summary>
    /// Returns false, changing nothing, when the record was already decided. Both decisions clear
    /// pending; they differ in verified (1 for approve, 0 for reject) and in whether the replay is
    /// kept.
    /// </summary>
    public static bool Decide(SqliteSession session, string id, PendingDecision decision)
    {
        var record = Get(session, id) ?? throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        if (!record.Pending)
            return false;
        // A record can be decided while hidden, so the update must go to the table that holds it
        // now.
        var table = record.Hidden ? "ranking_hidden_records" : "ranking_records";
        Run(session, $"UPDATE {table} SET verified = @verified, pending = 0 WHERE id = @id",
            ("@verified", decision == PendingDecision.Approve ? 1 : 0), ("@id", id));
        // Refused, the replay proves nothing here any more; its course stays bound to the record, so it cannot
        // be sent again for another's seal.
        if (decision == PendingDecision.Reject)
            Run(session, "DELETE FROM ranking_replays WHERE id = @id", ("@id", id));
        Run(session, "UPDATE ranking_class_stats SET version = version + 1 WHERE class_name = @class", ("@class", record.ClassName));
        return true;
    }

    public static bool Hide(SqliteSession session, string id, long now) =>
        Move(session, id, "ranking_records", "ranking_hidden_records", now, -1);

    public static bool Unhide(SqliteSession session, string id, long now) =>
        Move(session, id, "ranking_hidden_records", "ranking_records", now, +1);

    /// <summary>
    /// Shared by both directions; countChange is the step for record_count and also tells the
    /// direction, negative meaning hide.
    /// </summary>
    private static bool Move(SqliteSession session, string id, string from, string to, long now, int countChange)
    {
        var record = Get(session, id) ?? throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        // Already where it should be. Hiding passes -1, so the right side is true and equals
        // Hidden for a hidden record; unhiding passes +1, so it is false and equals Hidden for a
        // shown one. Leaving here keeps record_count from being moved twice.
        if (record.Hidden == (countChange < 0))
            return false;
        var extra = to == "ranking_hidden_records" ? ", hidden_ms" : "";
        var extraValue = to == "ranking_hidden_records" ? ", @now" : "";
        // The insert must come before the delete, since it reads the row from the source table.
        // Id, seq and updated_ms travel unchanged, so a record that is shown again comes back with
        // the values it left with.
        Run(session, $"INSERT INTO {to} ({RecordColumns}{extra}) SELECT {RecordColumns}{extraValue} FROM {from} WHERE id = @id", ("@id", id), ("@now", now));
        Run(session, $"DELETE FROM {from} WHERE id = @id", ("@id", id));
        // Out of the records, the name would be held by nothing but its look; a claim keeps it its installation's,
        // also where the looks are drawn again.
        if (countChange < 0)
            Run(session, "INSERT OR IGNORE INTO name_owners (name, owner_hash, created_ms) VALUES (@name, @owner, @now)",
                ("@name", record.Name), ("@owner", record.OwnerHash), ("@now", now));
        Run(session, "UPDATE ranking_class_stats SET record_count = record_count + @change, version = version + 1 WHERE class_name = @class",
            ("@change", countChange), ("@class", record.ClassName));
        return true;
    }

    /// <summary>
    /// Returns how many records changed, shown and hidden together. The owner may already hold the
    /// new name or its look; only another installation's hold on either is refused.
    /// </summary>
    public static int Rename(SqliteSession session, string name, string newName, long now)
    {
        var holder = Holder(session, name) ?? throw new RankingException(RankingErrorKind.NotFound, "Nobody holds the name.");
        if (Holder(session, newName) is { } other && other != holder)
            throw new RankingException(RankingErrorKind.NameTaken, "Another installation holds the new name.");
        var newSkeleton = ConfusableSkeleton.Of(newName);
        if (SkeletonHolder(session, newSkeleton) is { } look && look != holder)
            throw new RankingException(RankingErrorKind.NameTaken, "Another installation holds a name that looks like the new one.");
        if (name == newName)
            return 0;
        var renamed = 0;
        foreach (var (table, _) in Tables)
            renamed += Run(session, $"UPDATE {table} SET name = @new, updated_ms = @now WHERE name = @name", ("@new", newName), ("@now", now), ("@name", name));
        // A claim moves to the new name only if the old name had one. The insert may find the
        // owner's own claim on the new name already there, and then leaves it alone.
        if (Run(session, "DELETE FROM name_owners WHERE name = @name", ("@name", name)) > 0)
            Run(session, "INSERT OR IGNORE INTO name_owners (name, owner_hash, created_ms) VALUES (@name, @owner, @now)", ("@name", newName), ("@owner", holder), ("@now", now));
        Run(session, "INSERT OR IGNORE INTO name_skeletons (skeleton, owner_hash, created_ms) VALUES (@skeleton, @owner, @now)",
            ("@skeleton", newSkeleton), ("@owner", holder), ("@now", now));
        // Must follow the updates above, because FreeLook reads the names the owner has now. If
        // the new name looks like the old one, it finds the new name and keeps the shared look.
        FreeLook(session, name, holder);
        // No WHERE: the name may stand in several classes, so every class gets a new version.
        Run(session, "UPDATE ranking_class_stats SET version = version + 1");
        return renamed;
    }

    /// <summary>
    /// Frees a name that no record carries, shown or hidden.
    /// </summary>
    public static void Release(SqliteSession session, string name)
    {
        foreach (var (table, _) in Tables)
        {
            using var carried = Command(session, $"SELECT 1 FROM {table} WHERE name = @name LIMIT 1", ("@name", name));
            if (carried.ExecuteScalar() is not null)
                throw new RankingException(RankingErrorKind.NameTaken, "Records still carry the name: rename or delete them first.");
        }
        // With no records left, Holder can only answer from a claim. Failing that, the holder of
        // the look is taken, so a name of which only the look remains can still be freed.
        var holder = Holder(session, name) ?? SkeletonHolder(session, ConfusableSkeleton.Of(name))
            ?? throw new RankingException(RankingErrorKind.NotFound, "Nobody holds the name.");
        Run(session, "DELETE FROM name_owners WHERE name = @name", ("@name", name));
        FreeLook(session, name, holder);
    }

    /// <summary>
    /// True only when a row was added. A ban ignored as a duplicate returns false and leaves the
    /// earlier reason and time in place.
    /// </summary>
    public static bool Ban(SqliteSession session, string ownerHash, string? reason, long now) =>
        Run(session, "INSERT OR IGNORE INTO banned_installations (owner_hash, reason, banned_ms) VALUES (@owner, @reason, @now)",
            ("@owner", ownerHash), ("@reason", (object?)reason ?? DBNull.Value), ("@now", now)) > 0;

    public static bool Unban(SqliteSession session, string ownerHash) =>
        Run(session, "DELETE FROM banned_installations WHERE owner_hash = @owner", ("@owner", ownerHash)) > 0;

    public static bool IsBanned(SqliteSession session, string ownerHash)
    {
        var command = session.Command("SELECT 1 FROM banned_installations WHERE owner_hash = @owner", "@owner");
        command.Parameters[0].Value = ownerHash;
        return command.ExecuteScalar() is not null;
    }

    /// <summary>
    /// Removes the installation's records, replays, claims and looks; its row in
    /// banned_installations, if there is one, stays.
    /// </summary>
    public static DeletedInstallation Delete(SqliteSession session, string ownerHash)
    {
        var perClass = new List<(string ClassName, long Count)>();
        // Counted before the rows are deleted, and from shown records only: hiding already took
        // the hidden ones off record_count, so counting them here would subtract them twice.
        using (var counts = Command(session, "SELECT class_name, COUNT(*) FROM ranking_records WHERE owner_hash = @owner GROUP BY class_name", ("@owner", ownerHash)))
        using (var reader = counts.ExecuteReader())
        {
            while (reader.Read())
                perClass.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        // Has to be read before the deletes, which empty the tables it is gathered from.
        var names = NamesOf(session, ownerHash).Count;
        // Replays are found through the ids of the records, so they must go first; afterwards the
        // subquery would match nothing.
        Run(session, "DELETE FROM ranking_replays WHERE id IN (SELECT id FROM ranking_records WHERE owner_hash = @owner UNION ALL SELECT id FROM ranking_hidden_records WHERE owner_hash = @owner)",
            ("@owner", ownerHash));
        var records = Run(session, "DELETE FROM ranking_records WHERE owner_hash = @owner", ("@owner", ownerHash))
            + Run(session, "DELETE FROM ranking_hidden_records WHERE owner_hash = @owner", ("@owner", ownerHash));
        Run(session, "DELETE FROM name_owners WHERE owner_hash = @owner", ("@owner", ownerHash));
        Run(session, "DELETE FROM name_skeletons WHERE owner_hash = @owner", ("@owner", ownerHash));
        foreach (var (className, count) in perClass)
            Run(session, "UPDATE ranking_class_stats SET record_count = record_count - @count, version = version + 1 WHERE class_name = @class",
                ("@count", count), ("@class", className));
        return new DeletedInstallation(records, names);
    }

    /// <summary>Who holds the name: the installation of its records (shown or hidden), or of an older claim.</summary>
    private static string? Holder(SqliteSession session, string name)
    {
        // The first table with an answer wins, so a record's owner comes before a claim's.
        foreach (var sql in new[]
                 {
                     "SELECT owner_hash FROM ranking_records WHERE name = @name LIMIT 1",
                     "SELECT owner_hash FROM ranking_hidden_records WHERE name = @name LIMIT 1",
                     "SELECT owner_hash FROM name_owners WHERE name = @name",
                 })
        {
            using var command = Command(session, sql, ("@name", name));
            if (command.ExecuteScalar() is string holder)
                return holder;
        }
        return null;
    }

    private static string? SkeletonHolder(SqliteSession session, string skeleton)
    {
        using var command = Command(session, "SELECT owner_hash FROM name_skeletons WHERE skeleton = @skeleton", ("@skeleton", skeleton));
        return command.ExecuteScalar() as string;
    }

    /// <summary>Every name the installation holds, by its records or its claims.</summary>
    private static HashSet<string> NamesOf(SqliteSession session, string ownerHash)
    {
        // Ordinal, so names that differ only in case count as two.
        var names = new HashSet<string>(StringComparer.Ordinal);
        using var command = Command(session,
            "SELECT name FROM ranking_records WHERE owner_hash = @owner UNION SELECT name FROM ranking_hidden_records WHERE owner_hash = @owner "
            + "UNION SELECT name FROM name_owners WHERE owner_hash = @owner", ("@owner", ownerHash));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>Frees the look of a name its holder no longer has, unless another of its names has the same look.</summary>
    private static void FreeLook(SqliteSession session, string name, string holder)
    {
        var skeleton = ConfusableSkeleton.Of(name);
        if (NamesOf(session, holder).Any(other => other != name && ConfusableSkeleton.Of(other) == skeleton))
            return;
        // The owner is part of the condition, so a look held by another installation is left
        // alone.
        Run(session, "DELETE FROM name_skeletons WHERE skeleton = @skeleton AND owner_hash = @owner", ("@skeleton", skeleton), ("@owner", holder));
    }

    /// <summary>
    /// The caller disposes the command. It must carry the session's transaction, as
    /// Microsoft.Data.Sqlite refuses to run one without it while a transaction is open on the
    /// connection.
    /// </summary>
    private static SqliteCommand Command(SqliteSession session, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = session.Connection.CreateCommand();
        command.Transaction = session.Transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            if (sql.Contains(name, StringComparison.Ordinal))
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, which callers use as a count or as a sign that something
    /// happened.
    /// </summary>
    private static int Run(SqliteSession session, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(session, sql, parameters);
        return command.ExecuteNonQuery();
    }
}
