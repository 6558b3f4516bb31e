namespace Kestrano.Game.Stats;

/// <summary>
/// Everything the statistics keep: recent answers whole, older ones folded by value and day, and every game; and
/// beside them the answers and the games of the free drills.
/// </summary>
public sealed record StatsHistory(IReadOnlyList<AnswerRecord> Answers, IReadOnlyList<ValueDay> Days, IReadOnlyList<GameRecord> Games)
{
    public static readonly StatsHistory Empty = new([], [], []);

    public IReadOnlyList<DrillAnswer> DrillAnswers { get; init; } = Array.Empty<DrillAnswer>();
    public IReadOnlyList<DrillGame> DrillGames { get; init; } = Array.Empty<DrillGame>();
}
