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
    /// every class; another installation gets <see cref="RankingErrorKind.NameTaken"/>.
    /// </summary>
    Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default);

    /// <summary>
    /// Sets the score of a record. Only the installation that inserted it may: others get
    /// <see cref="RankingErrorKind.Forbidden"/>; an id unknown in that class gives <see cref="RankingErrorKind.NotFound"/>.
    /// </summary>
    Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default);
}
