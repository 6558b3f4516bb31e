using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kestrano.Ranking;

/// <summary>
/// The challenge tickets in the table ranking_tickets of a ranking database, in SQL that SQLite and PostgreSQL
/// both speak. A ticket is kept by the SHA-256 of its text only, so the table gives no ticket away. Issuing runs
/// in a transaction that holds the installation's tickets still (the store's own way) while it counts them.
/// </summary>
internal abstract class TicketBook
{
    private const int TicketBytes = 32;
    private const int Open = 0, Used = 1, Retired = 2;
    private static readonly long ForgetAfterMs = (long)TimeSpan.FromDays(1).TotalMilliseconds;

    /// <summary>An open connection to the store's database.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>An open connection to the store's database, for the pending records' reads too (<see cref="PendingRecords"/>).</summary>
    public Task<DbConnection> ConnectAsync(CancellationToken ct) => OpenAsync(ct);

    /// <summary>A transaction in which no other writer changes the installation's tickets until it ends.</summary>
    protected abstract Task<DbTransaction> BeginOwnerTransactionAsync(DbConnection connection, string ownerHash, CancellationToken ct);

    public async Task<ChallengeTicket> IssueAsync(string className, InstallationKey owner, DateTimeOffset now, TicketLimits limits, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(limits);
        RankingClasses.Validate(className);
        long nowMs = now.ToUnixTimeMilliseconds();
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(TicketBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        int seed = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        var expires = DateTimeOffset.FromUnixTimeMilliseconds(nowMs + (long)limits.Lifetime.TotalMilliseconds);
        return await StoreOperation.RunAsync(async () =>
        {
            await using var connection = await OpenAsync(ct);
            await using var transaction = await BeginOwnerTransactionAsync(connection, owner.Hash, ct);
            await ExecuteAsync(connection, transaction, "DELETE FROM ranking_tickets WHERE expires_ms < @old", ct, ("@old", nowMs - ForgetAfterMs));
            var recent = await ScalarAsync(connection, transaction,
                "SELECT COUNT(*) FROM ranking_tickets WHERE owner_hash = @owner AND issued_ms > @since", ct,
                ("@owner", owner.Hash), ("@since", nowMs - 60_000));
            if (recent >= limits.PerMinute)
                throw new RankingException(RankingErrorKind.Limited, "This installation asked for too many challenges in the last minute; try again shortly.");
            // The oldest open tickets beyond the bound are retired: a challenge left from the pause never sends its
            // ticket back, and must not keep its player from the next ones.
            await ExecuteAsync(connection, transaction,
                "UPDATE ranking_tickets SET state = @retired WHERE token_hash IN (SELECT token_hash FROM ranking_tickets "
                + "WHERE owner_hash = @owner AND state = @open AND expires_ms > @now ORDER BY issued_ms DESC, token_hash LIMIT @all OFFSET @keep)",
                ct, ("@retired", Retired), ("@owner", owner.Hash), ("@open", Open), ("@now", nowMs), ("@all", int.MaxValue),
                ("@keep", Math.Max(0, limits.OpenPerInstallation - 1)));
            await ExecuteAsync(connection, transaction,
                "INSERT INTO ranking_tickets (token_hash, owner_hash, class_name, seed, issued_ms, expires_ms, state) "
                + "VALUES (@hash, @owner, @class, @seed, @now, @expires, @open)", ct,
                ("@hash", Hash(token)), ("@owner", owner.Hash), ("@class", className), ("@seed", seed), ("@now", nowMs),
                ("@expires", expires.ToUnixTimeMilliseconds()), ("@open", Open));
            await transaction.CommitAsync(ct);
            return new ChallengeTicket(seed, token, expires);
        }, ct);
    }

    public async Task<string?> RedeemAsync(string ticket, string className, InstallationKey owner, int seed, TimeSpan playTime, DateTimeOffset now,
        TicketLimits limits, string use, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrEmpty(use);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(limits);
        RankingClasses.Validate(className);
        if (!IsWellFormed(ticket)) return NotIssued;
        long nowMs = now.ToUnixTimeMilliseconds();
        var hash = Hash(ticket);
        return await StoreOperation.RunAsync(async () =>
        {
            await using var connection = await OpenAsync(ct);
            string holder, issuedClass;
            string? usedBy;
            int issuedSeed, state;
            long issuedMs, expiresMs;
            await using (var read = RankingSql.Command(connection, null,
                "SELECT owner_hash, class_name, seed, issued_ms, expires_ms, state, used_by FROM ranking_tickets WHERE token_hash = @hash", ("@hash", hash)))
            await using (var row = await read.ExecuteReaderAsync(ct))
            {
                if (!await row.ReadAsync(ct)) return NotIssued;
                holder = row.GetString(0);
                issuedClass = row.GetString(1);
                issuedSeed = Convert.ToInt32(row.GetValue(2), CultureInfo.InvariantCulture);
                issuedMs = Convert.ToInt64(row.GetValue(3), CultureInfo.InvariantCulture);
                expiresMs = Convert.ToInt64(row.GetValue(4), CultureInfo.InvariantCulture);
                state = Convert.ToInt32(row.GetValue(5), CultureInfo.InvariantCulture);
                usedBy = row.IsDBNull(6) ? null : row.GetString(6);
            }
            if (!string.Equals(holder, owner.Hash, StringComparison.Ordinal)) return "the challenge's ticket was issued to another installation";
            if (issuedClass != className) return "the challenge's ticket was issued for another class";
            // The same submission sent again (its answer was lost on the way, or the verifiers were busy) takes
            // the ticket it used; any other is a second use.
            bool again = state == Used && usedBy == use;
            if (state == Used && !again) return "the challenge's ticket has been used already";
            if (state == Retired) return "the challenge's ticket was retired by newer ones";
            if (nowMs >= expiresMs) return "the challenge's ticket has expired";
            if (issuedSeed != seed) return "the replay was not played on the course of its ticket";
            long earliest = issuedMs + (long)(playTime - limits.Tolerance).TotalMilliseconds;
            if (nowMs < earliest)
                return string.Create(CultureInfo.InvariantCulture,
                    $"the replay came {(nowMs - issuedMs) / 1000.0:0.#} s after its ticket, sooner than its challenge of {playTime.TotalSeconds:0.#} s can be played");
            if (again) return null;
            var taken = await ExecuteAsync(connection, null,
                "UPDATE ranking_tickets SET state = @used, used_by = @use WHERE token_hash = @hash AND state = @open", ct,
                ("@used", Used), ("@use", use), ("@hash", hash), ("@open", Open));
            return taken == 1 ? null : "the challenge's ticket has been used already";
        }, ct);
    }

    private const string NotIssued = "the challenge's ticket was not issued by this ranking";

    /// <summary>A ticket as this book writes them: base64url of its random bytes; anything else was never issued.</summary>
    private static bool IsWellFormed(string? ticket)
    {
        if (ticket is null || ticket.Length != (TicketBytes * 4 + 2) / 3) return false;
        foreach (var c in ticket)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')) return false;
        return true;
    }

    private static string Hash(string ticket) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(ticket)));

    private static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object)[] values)
    {
        await using var command = RankingSql.Command(connection, transaction, sql, values);
        return await command.ExecuteNonQueryAsync(ct);
    }

    private static async Task<long> ScalarAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken ct, params (string, object)[] values)
    {
        await using var command = RankingSql.Command(connection, transaction, sql, values);
        return Convert.ToInt64(await command.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
    }
}
