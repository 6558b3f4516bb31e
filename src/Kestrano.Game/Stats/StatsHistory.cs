namespace Kestrano.Game.Stats;

/// <summary>Everything the statistics keep: recent answers whole, older ones folded by value and day, and every game.</summary>
public sealed record StatsHistory(IReadOnlyList<AnswerRecord> Answers, IReadOnlyList<ValueDay> Days, IReadOnlyList<GameRecord> Games)
{
    public static readonly StatsHistory Empty = new([], [], []);
}
