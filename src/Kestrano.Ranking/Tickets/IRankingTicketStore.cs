namespace Kestrano.Ranking;

/// <summary>
/// A store that keeps the challenge tickets of a ranking server, so that they survive a restart and any server
/// on the same database takes a ticket another one issued.
/// </summary>
public interface IRankingTicketStore
{
    /// <summary>
    /// Issues a ticket of the class to the installation on a fresh seed. Beyond <see cref="TicketLimits.PerMinute"/>
    /// in the last minute the installation gets <see cref="RankingErrorKind.Limited"/>; beyond
    /// <see cref="TicketLimits.OpenPerInstallation"/> open ones its oldest open ticket is retired.
    /// </summary>
    Task<ChallengeTicket> IssueTicketAsync(string className, InstallationKey owner, DateTimeOffset now, TicketLimits limits, CancellationToken ct = default);

    /// <summary>
    /// Uses the ticket for a replay of the class played on <paramref name="seed"/> that takes
    /// <paramref name="playTime"/> in real time: null when the ticket was issued by this ranking to this
    /// installation for this class and seed, is neither retired nor expired nor used (but by this same
    /// <paramref name="use"/>: a request sent again after its answer was lost), and the replay did not come
    /// sooner than its challenge can be played (the ticket is then used by <paramref name="use"/>); otherwise why
    /// not, and the ticket is left as it was. <paramref name="use"/> names the submission: a digest of its name and replay.
    /// </summary>
    Task<string?> RedeemTicketAsync(string ticket, string className, InstallationKey owner, int seed, TimeSpan playTime, DateTimeOffset now,
        TicketLimits limits, string use, CancellationToken ct = default);
}
