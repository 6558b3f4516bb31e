namespace Kestrano.Game.Stats;

/// <summary>Keeps answers and games in memory for as long as the process runs: the store of tests and of a game without a data folder.</summary>
public sealed class MemoryStatsStore : IStatsStore
{
    private readonly List<AnswerRecord> _answers = new();
    private readonly List<GameRecord> _games = new();
    private readonly List<DrillAnswer> _drillAnswers = new();
    private readonly List<DrillGame> _drills = new();

    public IReadOnlyList<AnswerRecord> Answers => _answers;
    public IReadOnlyList<GameRecord> Games => _games;
    public IReadOnlyList<DrillAnswer> DrillAnswers => _drillAnswers;
    public IReadOnlyList<DrillGame> Drills => _drills;

    public void Add(AnswerRecord answer) => _answers.Add(answer ?? throw new ArgumentNullException(nameof(answer)));

    public void Add(GameRecord game) => _games.Add(game ?? throw new ArgumentNullException(nameof(game)));

    public void Add(DrillAnswer answer) => _drillAnswers.Add(answer ?? throw new ArgumentNullException(nameof(answer)));

    public void Add(DrillGame drill) => _drills.Add(drill ?? throw new ArgumentNullException(nameof(drill)));

    /// <summary>Builds the book at once, on the caller's thread (the main thread, where the game asks).</summary>
    public void Load(Action<StatsBook> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(StatsBook.From(new StatsHistory(_answers.ToList(), [], _games.ToList())
        {
            DrillAnswers = _drillAnswers.ToList(),
            DrillGames = _drills.ToList(),
        }));
    }
}
