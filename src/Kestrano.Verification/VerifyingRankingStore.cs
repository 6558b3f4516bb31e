using Kestrano.Ranking;

namespace Kestrano.Verification;

/// <summary>
/// A ranking store that verifies what it stores as the ranking server does: a best score with a replay is stored,
/// marked verified, only when its replay proves it (otherwise <see cref="RankingErrorKind.Unverified"/> with the
/// reason, and nothing stored); scores without one are stored unmarked, or refused when only verified scores are
/// taken. The game's embedded ranking runs on it.
/// </summary>
public sealed class VerifyingRankingStore : IRankingReplayStore, IDisposable
{
    public const string RequiredMessage = "This ranking takes only scores proven by the replay of their challenge.";

    private readonly IRankingStore _inner;
    private readonly ReplayVerifier _verifier;
    private readonly bool _owned;

    /// <param name="owned">Whether disposing this store disposes the inner store and the verifier too.</param>
    public VerifyingRankingStore(IRankingStore inner, ReplayVerifier verifier, bool owned = true)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _verifier = verifier ?? throw new ArgumentNullException(nameof(verifier));
        _owned = owned;
    }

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

    public async Task<BestScore> SubmitBestWithReplayAsync(string className, string name, int score, byte[] replay, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(owner);
        // The name and score are checked before any playback: a replay is not played for a refused record.
        RankingClasses.Validate(className);
        RankingValidation.NormalizeName(name);
        var verdict = await _verifier.VerifyAsync(replay, className, score).WaitAsync(ct);
        if (!verdict.Accepted)
            throw new RankingException(RankingErrorKind.Unverified, "The replay does not prove the score: " + verdict.Reason + ".");
        return await Replays.SubmitBestWithReplayAsync(className, name, score, replay, owner, ct);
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
