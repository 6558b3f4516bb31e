namespace Kestrano.Ranking;

/// <summary>
/// The ranking storage that the game and the server share. Every failure is a <see cref="RankingException"/>;
/// cancelling through the token is the only way to get an <see cref="OperationCanceledException"/> instead.
/// Names are compared after NFC normalisation, otherwise exactly (case and spaces count).
/// </summary>
public interface IRankingStore
{
    /// <summary>Number of records in the class, or of those whose name equals <paramref name="nameEquals"/>.</summary>
    Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default);

    /// <summary>
    /// Records of the class (optionally only those of one name), best score first when asked, otherwise in
    /// insertion order; equal scores keep insertion order. A null limit means all records; 0 gives none.
    /// </summary>
    Task<IReadOnlyList<RankingRecord>> FindAsync(string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default);

    /// <summary>
    /// Stores a new record owned by <paramref name="owner"/>. The first installation to store a name owns it in
    /// every class, and with it every name of the same look (confusable skeleton) not held yet; another
    /// installation gets <see cref="RankingErrorKind.NameTaken"/>.
    /// </summary>
    Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default);

    /// <summary>
    /// Sets the score of a record when it is higher than the stored one; a lower or equal score changes nothing
    /// and the stored record comes back. Only the installation that inserted it may: others get
    /// <see cref="RankingErrorKind.Forbidden"/>; an id unknown in that class gives <see cref="RankingErrorKind.NotFound"/>.
    /// </summary>
    Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default);

    /// <summary>
    /// In one step: inserts this installation's record of the name in the class when it has none, raises its
    /// first record to the score when that is higher, and otherwise leaves it; many clients of one installation
    /// at once still leave one record with the best score. A name held by another installation, or alike to one
    /// (see <c>ConfusableSkeleton</c>), gives <see cref="RankingErrorKind.NameTaken"/>.
    /// </summary>
    Task<BestScore> SubmitBestAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default);
}
