/*
 * Decorates another ticket store: calls go through with the same arguments and results, and a
 * counter rises only after the inner call returns, so one that throws is counted nowhere.
 */
using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>The server's challenge tickets, counted as they are issued, used and refused (see <see cref="ServerMetrics"/>).</summary>
internal sealed class CountedTicketStore(IRankingTicketStore inner, ServerMetrics metrics) : IRankingTicketStore
{
    public async Task<ChallengeTicket> IssueTicketAsync(string className, InstallationKey owner, DateTimeOffset now, TicketLimits limits, CancellationToken ct = default)
    {
        var ticket = await inner.IssueTicketAsync(className, owner, now, limits, ct);
        metrics.TicketsIssued.Inc();
        return ticket;
    }

    public async Task<string?> RedeemTicketAsync(string ticket, string className, InstallationKey owner, int seed, TimeSpan playTime, DateTimeOffset now,
        TicketLimits limits, string use, CancellationToken ct = default)
    {
        // Null means the ticket was taken; a non-null text is the refusal, counted as refused and
        // handed back to the caller unchanged.
        var refusal = await inner.RedeemTicketAsync(ticket, className, owner, seed, playTime, now, limits, use, ct);
        (refusal is null ? metrics.TicketsUsed : metrics.TicketsRefused).Inc();
        return refusal;
    }
}
