namespace Kestrano.Ranking;

/// <summary>
/// A record as its operator sees it: whether it is hidden, whether its proven score waits for the operator's
/// decision (<see cref="RankingRecord.Pending"/>), and whose it is.
/// </summary>
public sealed record ModeratedRecord(string Id, string ClassName, string Name, int Score, bool Verified, bool Hidden, string OwnerHash, bool Pending = false);
