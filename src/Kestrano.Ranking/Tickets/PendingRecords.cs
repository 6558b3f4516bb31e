/*
 * Reads verified and pending scores from ranking_records over connections that the TicketBook
 * opens. Arguments are checked first; the database work then runs inside StoreOperation.RunAsync,
 * which turns database failures into RankingException of kind Unavailable. Each read opens and
 * disposes its own connection, and nothing here writes.
 */
using System.Data.Common;
using System.Globalization;

namespace Kestrano.Ranking;

/// <summary>The reads of proven and pending scores, in SQL that SQLite and PostgreSQL both speak.</summary>
internal static class PendingRecords
{
    public static async Task<(int? Board, int? Own)> SealedBestsAsync(TicketBook book, string className, InstallationKey owner, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        return await StoreOperation.RunAsync(async () =>
        {
            await using var connection = await book.ConnectAsync(ct);
            // Only rows marked verified count, so a score still held pending without that mark
            // does not raise the best.
            var board = await ScalarAsync(connection, "SELECT MAX(score) FROM ranking_records WHERE class_name = @class AND verified = @yes", ct,
                ("@class", className), ("@yes", true));
            var own = await ScalarAsync(connection,
                "SELECT MAX(score) FROM ranking_records WHERE class_name = @class AND owner_hash = @owner AND verified = @yes", ct,
                ("@class", className), ("@owner", owner.Hash), ("@yes", true));
            return (board, own);
        }, ct);
    }

    public static async Task<IReadOnlyList<RankingRecord>> FindPendingAsync(TicketBook book, string className, CancellationToken ct)
    {
        RankingClasses.Validate(className);
        return await StoreOperation.RunAsync(async () =>
        {
            await using var connection = await book.ConnectAsync(ct);
            // The id breaks ties, keeping equal scores in a stable order: 900 "b", 700 "c", 900
            // "a" come back as a, b, c.
            await using var command = RankingSql.Command(connection, null,
                "SELECT id, name, score FROM ranking_records WHERE class_name = @class AND pending = @yes ORDER BY score DESC, id", ("@class", className), ("@yes", true));
            await using var reader = await command.ExecuteReaderAsync(ct);
            var found = new List<RankingRecord>();
            // Convert accepts whichever integer type the provider returns, such as SQLite's long.
            // No pending rows give an empty list, not null.
            while (await reader.ReadAsync(ct))
                found.Add(new RankingRecord(reader.GetString(0), className, reader.GetString(1), Convert.ToInt32(reader.GetValue(2), CultureInfo.InvariantCulture), Pending: true));
            return (IReadOnlyList<RankingRecord>)found;
        }, ct);
    }

    private static async Task<int?> ScalarAsync(DbConnection connection, string sql, CancellationToken ct, params (string, object)[] values)
    {
        await using var command = RankingSql.Command(connection, null, sql, values);
        // MAX over no rows still returns one row holding NULL, which arrives as DBNull; it becomes
        // null here, so "no score" stays distinct from a score of 0.
        return await command.ExecuteScalarAsync(ct) is { } value and not DBNull ? Convert.ToInt32(value, CultureInfo.InvariantCulture) : null;
    }
}
