namespace Kestrano.Game.Stats;

/// <summary>Keeps answers and games in memory for as long as the process runs: the store of tests and of a game without a data folder.</summary>
public sealed class MemoryStatsStore : IStatsStore
{
    private readonly List<AnswerRecord> _answers = new();
    private readonly List<GameRecord> _games = new();

    public IReadOnlyList<AnswerRecord> Answers => _answers;
    public IReadOnlyList<GameRecord> Games => _games;

    public void Add(AnswerRecord answer) => _answers.Add(answer ?? throw new ArgumentNullException(nameof(answer)));

    public void Add(GameRecord game) => _games.Add(game ?? throw new ArgumentNullException(nameof(game)));

    /// <summary>Builds the book at once, on the caller's thread (the main thread, where the game asks).</summary>
    public void Load(Action<StatsBook> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(StatsBook.From(new StatsHistory(_answers.ToList(), [], _games.ToList())));
    }
}
