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
        command.CommandText = "SELECT id, name, score, verified FROM ranking_records WHERE class_name = @class"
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
            records.Add(new RankingRecord(reader.GetString(0), className, reader.GetString(1), reader.GetInt32(2), reader.GetBoolean(3)));
        return records;
    }

    public static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct);
    }

    /// <summary>A statement with its values as parameters, in the transaction when one is given.</summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] values)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in values)
            Add(command, name, value);
        return command;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
