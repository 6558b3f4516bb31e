namespace Kestrano.RankingServer;

/// <summary>What a find without a name filter asks: the class, the order and the limit after the cap.</summary>
internal readonly record struct FindKey(string ClassName, bool ByScore, int Limit);
