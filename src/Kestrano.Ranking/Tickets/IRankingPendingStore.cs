namespace Kestrano.Ranking;

/// <summary>
/// A store that keeps proven scores pending: a score its replay proved that lies far above the board's best proven
/// scores or its installation's own is kept with its replay and shown without the seal until the operator approves
/// or rejects it (see <see cref="RankingRecord.Pending"/>).
/// </summary>
public interface IRankingPendingStore
{
    /// <summary>The best proven score of the class, and the installation's own best proven score in it (null: none).</summary>
    Task<(int? Board, int? Own)> SealedBestsAsync(string className, InstallationKey owner, CancellationToken ct = default);

    /// <summary>As a best score with its replay, kept pending: unmarked, with its replay, listed by <see cref="FindPendingAsync"/>.</summary>
    Task<BestScore> SubmitPendingBestAsync(string className, string name, int score, byte[] replay, InstallationKey owner, CancellationToken ct = default);

    /// <summary>The records of the class held pending, highest score first.</summary>
    Task<IReadOnlyList<RankingRecord>> FindPendingAsync(string className, CancellationToken ct = default);
}
