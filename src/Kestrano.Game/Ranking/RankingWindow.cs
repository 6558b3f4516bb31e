namespace Kestrano.Game.Ranking;

/// <summary>The ranking window, which the result's ranking button and the title's open.</summary>
public sealed record RankingWindow(NCMBRanking Window);
