namespace Kestrano.Ranking;

/// <summary>One stored ranking entry: a player's score in one class. The id is the store's own.</summary>
public sealed record RankingRecord(string Id, string ClassName, string Name, int Score);
