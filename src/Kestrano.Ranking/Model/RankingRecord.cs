namespace Kestrano.Ranking;

/// <summary>
/// One stored ranking entry: a player's score in one class. The id is the store's own. <paramref name="Verified"/>
/// says the score was proven by the replay of the challenge that made it (see <see cref="IRankingReplayStore"/>).
/// <paramref name="Pending"/> says it was proven but lies so far above the board or its installation's own that it
/// waits for the operator's look: kept with its replay, shown without the seal meanwhile.
/// </summary>
public sealed record RankingRecord(string Id, string ClassName, string Name, int Score, bool Verified = false, bool Pending = false);
