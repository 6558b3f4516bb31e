namespace Kestrano.Ranking;

/// <summary>A record as its operator sees it: whether it is hidden, and whose it is.</summary>
public sealed record ModeratedRecord(string Id, string ClassName, string Name, int Score, bool Verified, bool Hidden, string OwnerHash);
