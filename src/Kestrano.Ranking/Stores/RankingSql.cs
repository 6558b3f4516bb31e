using System.Data.Common;

namespace Kestrano.Ranking;

/// <summary>
/// The statements both SQL stores run; SQLite and PostgreSQL understand the same text here. Every value goes
/// in as a parameter. Callers validate their input first and own the connection and the transaction.
/// </summary>
internal static class RankingSql
{
    public static async Task<long> CountAsync(DbConnection connection, string className, string? name, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM ranking_records WHERE class_name = @class"
            + (name is null ? "" : " AND name = @name");
        Add(command, "@class", className);
        if (name is not null)
            Add(command, "@name", name);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
    }

    public static async Task<IReadOnlyList<RankingRecord>> FindAsync(
        DbConnection connection, string className, string? name, bool byScore, int? limit, CancellationToken ct)
    {
        if (limit == 0)
            return [];
        await using var command = connection.CreateCommand();
        // seq is the insertion order, so equal scores come out the way they went in.
        command.CommandText = "SELECT id, name, score FROM ranking_records WHERE class_name = @class"
            + (name is null ? "" : " AND name = @name")
            + (byScore ? " ORDER BY score DESC, seq ASC" : " ORDER BY seq ASC")
            + (limit is null ? "" : " LIMIT @limit");
        Add(command, "@class", className);
        if (name is not null)
            Add(command, "@name", name);
        if (limit is not null)
            Add(command, "@limit", limit.Value);

        var records = new List<RankingRecord>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            records.Add(new RankingRecord(reader.GetString(0), className, reader.GetString(1), reader.GetInt32(2)));
        return records;
    }

    /// <summary>
    /// Claims the name for the owner unless another installation holds it, then inserts the record. The claim
    /// is an insert that does nothing on conflict, so two installations racing for one name cannot both win.
    /// </summary>
    public static async Task<RankingRecord> InsertAsync(
        DbConnection connection, DbTransaction transaction, string className, string name, int score, string ownerHash, CancellationToken ct)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using (var claim = connection.CreateCommand())
        {
            claim.Transaction = transaction;
            claim.CommandText = "INSERT INTO name_owners (name, owner_hash, created_ms) VALUES (@name, @owner, @now) ON CONFLICT (name) DO NOTHING";
            Add(claim, "@name", name);
            Add(claim, "@owner", ownerHash);
            Add(claim, "@now", now);
            await claim.ExecuteNonQueryAsync(ct);
        }

        await using (var check = connection.CreateCommand())
        {
            check.Transaction = transaction;
            check.CommandText = "SELECT owner_hash FROM name_owners WHERE name = @name";
            Add(check, "@name", name);
            var holder = await check.ExecuteScalarAsync(ct) as string;
            if (!string.Equals(holder, ownerHash, StringComparison.Ordinal))
                throw new RankingException(RankingErrorKind.NameTaken, "The name is already in use.");
        }

        var id = RankingRecordId.New();
        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO ranking_records (id, class_name, name, score, owner_hash, created_ms, updated_ms) "
                + "VALUES (@id, @class, @name, @score, @owner, @now, @now)";
            Add(insert, "@id", id);
            Add(insert, "@class", className);
            Add(insert, "@name", name);
            Add(insert, "@score", score);
            Add(insert, "@owner", ownerHash);
            Add(insert, "@now", now);
            await insert.ExecuteNonQueryAsync(ct);
        }

        return new RankingRecord(id, className, name, score);
    }

    /// <summary>
    /// Changes the score only where id, class and owner all match, in one statement, so ownership cannot change
    /// between the check and the write; a miss is then told apart as another owner's record or no record.
    /// </summary>
    public static async Task<RankingRecord> UpdateScoreAsync(
        DbConnection connection, DbTransaction? transaction, string className, string id, int score, string ownerHash, CancellationToken ct)
    {
        await using (var update = connection.CreateCommand())
        {
            update.Transaction = transaction;
            update.CommandText = "UPDATE ranking_records SET score = @score, updated_ms = @now "
                + "WHERE id = @id AND class_name = @class AND owner_hash = @owner RETURNING name";
            Add(update, "@score", score);
            Add(update, "@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            Add(update, "@id", id);
            Add(update, "@class", className);
            Add(update, "@owner", ownerHash);
            if (await update.ExecuteScalarAsync(ct) is string name)
                return new RankingRecord(id, className, name, score);
        }

        await using var exists = connection.CreateCommand();
        exists.Transaction = transaction;
        exists.CommandText = "SELECT COUNT(*) FROM ranking_records WHERE id = @id AND class_name = @class";
        Add(exists, "@id", id);
        Add(exists, "@class", className);
        var found = Convert.ToInt64(await exists.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture) > 0;
        throw found
            ? new RankingException(RankingErrorKind.Forbidden, "The record belongs to another installation.")
            : new RankingException(RankingErrorKind.NotFound, "No such record.");
    }

    public static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct);
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
