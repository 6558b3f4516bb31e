namespace Kestrano.Ranking;

/// <summary>
/// A ranking store whose records can carry the replay of the challenge that made their score, and a verified mark.
/// A storage store (SQLite, PostgreSQL) keeps what it is given: its caller has played the replay back and found it
/// ends with exactly that score (see the ranking server and the game's verifying store). The ranking server's client
/// sends the replay along, and the server decides. Every write of a score without a replay leaves its record
/// unverified and without one.
/// </summary>
public interface IRankingReplayStore : IRankingStore
{
    /// <summary>
    /// As <see cref="IRankingStore.SubmitBestAsync"/>, with the replay that proves the score: when the score is
    /// written, the record keeps the replay and is marked verified; when it is not (no higher than the stored
    /// one), the record stays as it was. A replay that does not prove the score gives
    /// <see cref="RankingErrorKind.Unverified"/> and nothing is stored.
    /// </summary>
    Task<BestScore> SubmitBestWithReplayAsync(string className, string name, int score, byte[] replay, InstallationKey owner, CancellationToken ct = default);

    /// <summary>
    /// The replay a record keeps, or null when it keeps none; an id unknown in that class gives
    /// <see cref="RankingErrorKind.NotFound"/>.
    /// </summary>
    Task<byte[]?> GetReplayAsync(string className, string id, CancellationToken ct = default);
}
