namespace Kestrano.Ranking;

/// <summary>
/// What the operator of a ranking may do beside the game's own writes. A hidden record is gone from finds,
/// counts and boards (its replay too) until it is shown again, and its name stays its installation's. A banned
/// installation's writes are refused. Names are the records' normalised names; installations are the SHA-256
/// of their keys (<see cref="InstallationKey.Hash"/>), the only thing the store keeps of them.
/// </summary>
public interface IRankingModeration
{
    /// <summary>A record, shown or hidden, with its installation; null when there is none.</summary>
    Task<ModeratedRecord?> GetRecordAsync(string id, CancellationToken ct = default);

    /// <summary>Hides a shown record; false when it was hidden already. No such record: <see cref="RankingErrorKind.NotFound"/>.</summary>
    Task<bool> HideAsync(string id, CancellationToken ct = default);

    /// <summary>Shows a hidden record again; false when it was shown already. No such record: <see cref="RankingErrorKind.NotFound"/>.</summary>
    Task<bool> UnhideAsync(string id, CancellationToken ct = default);

    /// <summary>
    /// Gives every record of the name (shown or hidden, every class) the new name, which its installation then
    /// holds instead; the old name and its look are free. Returns the records renamed. A new name held by another
    /// installation, or alike to one: <see cref="RankingErrorKind.NameTaken"/>; a name nobody holds: NotFound.
    /// </summary>
    Task<int> RenameAsync(string name, string newName, CancellationToken ct = default);

    /// <summary>
    /// Frees a name that no record carries, with its look, for anyone to take. Records still under it:
    /// <see cref="RankingErrorKind.NameTaken"/>; a name nobody holds: NotFound.
    /// </summary>
    Task ReleaseNameAsync(string name, CancellationToken ct = default);

    /// <summary>Refuses the installation's writes from now on; false when it was banned already.</summary>
    Task<bool> BanAsync(string ownerHash, string? reason, CancellationToken ct = default);

    /// <summary>Takes the installation's writes again; false when it was not banned.</summary>
    Task<bool> UnbanAsync(string ownerHash, CancellationToken ct = default);

    Task<bool> IsBannedAsync(string ownerHash, CancellationToken ct = default);

    /// <summary>
    /// Deletes everything the installation owns: its records (shown and hidden) with their replays, and its
    /// names with their looks. A ban stays, as the operator's own record.
    /// </summary>
    Task<DeletedInstallation> DeleteInstallationAsync(string ownerHash, CancellationToken ct = default);

    /// <summary>
    /// The records held pending, shown or hidden, highest score first within each class, the classes in level
    /// order: of one class, or of all when <paramref name="className"/> is null. At most <paramref name="limit"/>.
    /// </summary>
    Task<IReadOnlyList<ModeratedRecord>> ListPendingAsync(string? className, int limit, CancellationToken ct = default);

    /// <summary>
    /// Decides a pending record, shown or hidden. Approved, it takes the seal its replay earned; rejected, it
    /// stays as a score without proof and its replay goes (its course stays spent). False when the record is
    /// not pending, and nothing changes; no such record: <see cref="RankingErrorKind.NotFound"/>.
    /// </summary>
    Task<bool> DecidePendingAsync(string id, PendingDecision decision, CancellationToken ct = default);
}
