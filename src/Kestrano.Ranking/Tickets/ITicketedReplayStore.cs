namespace Kestrano.Ranking;

/// <summary>
/// A ranking that hands out the courses of challenges (the ranking server, and its client): a best score's replay
/// proves it only on a course the ranking issued to this installation, named by its ticket.
/// </summary>
public interface ITicketedReplayStore : IRankingReplayStore
{
    /// <summary>Whether this ranking hands out courses at all (an older server, or the embedded ranking, does not).</summary>
    bool IssuesTickets { get; }

    /// <summary>
    /// A course for a challenge of the class: its seed, its ticket and when the ticket expires. A ranking that hands
    /// out none gives <see cref="RankingErrorKind.NotSupported"/>; one asked too often, <see cref="RankingErrorKind.Limited"/>.
    /// </summary>
    Task<ChallengeTicket> IssueTicketAsync(string className, InstallationKey owner, CancellationToken ct = default);

    /// <summary>
    /// As <see cref="IRankingReplayStore.SubmitBestWithReplayAsync"/>, with the ticket of the course the replay was
    /// played on (null when the game had none by the challenge's first question: the score is then kept without
    /// the seal, or refused where only proven scores are taken).
    /// </summary>
    Task<BestScore> SubmitBestWithTicketAsync(string className, string name, int score, byte[] replay, string? ticket, InstallationKey owner,
        CancellationToken ct = default);
}
