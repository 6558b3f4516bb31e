namespace Kestrano.Ranking;

/// <summary>The installation's record after a best-score submission, and whether the submission wrote it.</summary>
public sealed record BestScore(RankingRecord Record, bool Written);
