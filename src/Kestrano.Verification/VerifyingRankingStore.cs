using Kestrano.Ranking;

namespace Kestrano.Verification;

/// <summary>
/// A ranking store that verifies what it stores as the ranking server does: a best score with a replay is stored,
/// marked verified, only when its replay proves it (otherwise <see cref="RankingErrorKind.Unverified"/> with the
/// reason, and nothing stored); scores without one are stored unmarked, or refused when only verified scores are
/// taken. The game's embedded ranking runs on it. With tickets (the ranking server), a replay proves its score
/// only on a course this ranking handed out for it: its ticket is checked and used before anything is played,
/// and a replay without one counts as no replay.
/// </summary>
public sealed class VerifyingRankingStore : IRankingReplayStore, ITicketedReplayStore, IDisposable
{
    public const string RequiredMessage = "This ranking takes only scores proven by the replay of their challenge.";

    public const string NoTicketMessage =
        "The replay does not prove the score: its challenge was not played on a course this ranking handed out.";

    private readonly IRankingStore _inner;
    private readonly ReplayVerifier _verifier;
    private readonly bool _owned;
    private readonly IRankingTicketStore? _tickets;
    private readonly TicketLimits _ticketLimits;
    private readonly TimeProvider _time;
    private readonly bool _holdFarAbove;

    /// <param name="owned">Whether disposing this store disposes the inner store and the verifier too.</param>
    /// <param name="tickets">Where the challenge tickets are kept; null for a ranking that hands out none (the embedded one).</param>
    /// <param name="time">The clock of the tickets; the system's unless a test holds it.</param>
    public VerifyingRankingStore(IRankingStore inner, ReplayVerifier verifier, bool owned = true, IRankingTicketStore? tickets = null,
        TicketLimits? ticketLimits = null, TimeProvider? time = null, bool holdFarAbove = false)
    {
        _holdFarAbove = holdFarAbove;
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _verifier = verifier ?? throw new ArgumentNullException(nameof(verifier));
        _owned = owned;
        _tickets = tickets;
        _ticketLimits = ticketLimits ?? TicketLimits.Default;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Whether this ranking hands out courses, and a replay proves its score only on one of them.</summary>
    public bool IssuesTickets => _tickets is not null;

    /// <summary>A course for a challenge of the class, for the installation; <see cref="RankingErrorKind.NotSupported"/> without tickets.</summary>
    public Task<ChallengeTicket> IssueTicketAsync(string className, InstallationKey owner, CancellationToken ct = default) =>
        _tickets is null
            ? Task.FromException<ChallengeTicket>(new RankingException(RankingErrorKind.NotSupported, "This ranking hands out no courses."))
            : _tickets.IssueTicketAsync(className, owner, _time.GetUtcNow(), _ticketLimits, ct);

    public IRankingStore Inner => _inner;

    private IRankingReplayStore Replays => _inner as IRankingReplayStore
        ?? throw new RankingException(RankingErrorKind.NotSupported, "This ranking store keeps no replays.");

    public Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default) =>
        _inner.CountAsync(className, nameEquals, ct);

    public Task<IReadOnlyList<RankingRecord>> FindAsync(string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default) =>
        _inner.FindAsync(className, nameEquals, orderByScoreDescending, limit, ct);

    public async Task<byte[]?> GetReplayAsync(string className, string id, CancellationToken ct = default) =>
        await Replays.GetReplayAsync(className, id, ct);

    public async Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        RefuseUnproven();
        return await _inner.InsertAsync(className, name, score, owner, ct);
    }

    public async Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default)
    {
        RefuseUnproven();
        return await _inner.UpdateScoreAsync(className, id, score, owner, ct);
    }

    public async Task<BestScore> SubmitBestAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        RefuseUnproven();
        return await _inner.SubmitBestAsync(className, name, score, owner, ct);
    }

    public Task<BestScore> SubmitBestWithReplayAsync(string className, string name, int score, byte[] replay, InstallationKey owner, CancellationToken ct = default) =>
        SubmitBestWithTicketAsync(className, name, score, replay, null, owner, ct);

    public async Task<BestScore> SubmitBestWithTicketAsync(string className, string name, int score, byte[] replay, string? ticket, InstallationKey owner,
        CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(owner);
        // The name and score are checked before any playback: a replay is not played for a refused record.
        RankingClasses.Validate(className);
        RankingValidation.NormalizeName(name);
        if (_tickets is not null)
        {
            // A replay on a course of the player's own choosing proves nothing: it is a score without proof.
            if (ticket is null)
            {
                // What needs no playback is still refused with its reason: a replay that cannot be read proves nothing either way.
                if (_verifier.PrecheckFor(replay, className) is { } refused)
                    throw new RankingException(RankingErrorKind.Unverified, "The replay does not prove the score: " + refused.Reason + ".");
                if (_verifier.Options.RequireVerified) throw new RankingException(RankingErrorKind.Unverified, NoTicketMessage);
                return await _inner.SubmitBestAsync(className, name, score, owner, ct);
            }
            await RedeemAsync(className, RankingValidation.NormalizeName(name), replay, ticket, owner, ct);
        }
        var verdict = await _verifier.VerifyAsync(replay, className, score).WaitAsync(ct);
        if (!verdict.Accepted)
            throw new RankingException(RankingErrorKind.Unverified, "The replay does not prove the score: " + verdict.Reason + ".");
        // A ranking with an operator holds a proven score far above its board, or its player's own, for a look first.
        if (_holdFarAbove && _inner is IRankingPendingStore pending)
        {
            var (board, own) = await pending.SealedBestsAsync(className, owner, ct);
            if (PendingRule.Why(score, board, own) is not null)
                return await pending.SubmitPendingBestAsync(className, name, score, replay, owner, ct);
        }
        return await Replays.SubmitBestWithReplayAsync(className, name, score, replay, owner, ct);
    }

    /// <summary>
    /// Uses the replay's ticket, or refuses with the reason, before anything is played: what needs no playback is
    /// refused first, so an unticketed flood costs the verifiers nothing.
    /// </summary>
    private async Task RedeemAsync(string className, string name, byte[] replay, string ticket, InstallationKey owner, CancellationToken ct)
    {
        if (_verifier.PrecheckFor(replay, className) is { } refused)
            throw new RankingException(RankingErrorKind.Unverified, "The replay does not prove the score: " + refused.Reason + ".");
        if (!Kestrano.Game.Replays.ReplayFormat.TryRead(replay, out var read, out var error))
            throw new RankingException(RankingErrorKind.Unverified, "The replay does not prove the score: " + error + ".");
        var playTime = TimeSpan.FromSeconds(read!.EndFrame * Kestrano.Game.ReplayPlayback.FrameSeconds);
        // The submission that uses the ticket, by its name and replay: the same one sent again takes it again.
        var use = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData([.. System.Text.Encoding.UTF8.GetBytes(name), 0, .. replay]));
        if (await _tickets!.RedeemTicketAsync(ticket, className, owner, read.Seed, playTime, _time.GetUtcNow(), _ticketLimits, use, ct) is { } why)
            throw new RankingException(RankingErrorKind.Unverified, "The replay does not prove the score: " + why + ".");
    }

    private void RefuseUnproven()
    {
        if (_verifier.Options.RequireVerified)
            throw new RankingException(RankingErrorKind.Unverified, RequiredMessage);
    }

    public void Dispose()
    {
        if (!_owned) return;
        _verifier.Dispose();
        if (_inner is IDisposable disposable) disposable.Dispose();
    }
}
