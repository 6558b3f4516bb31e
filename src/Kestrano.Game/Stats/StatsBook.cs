using Kestrano.Game.Answering;

namespace Kestrano.Game.Stats;

/// <summary>
/// The statistics as the screen reads them, kept up to date answer by answer: per level and value its
/// <see cref="ValueStats"/>, the challenge games of each level, and the training time of each day.
/// </summary>
public sealed class StatsBook
{
    public const int Levels = 4;

    /// <summary>How many challenge games of a level the history keeps for its plot.</summary>
    public const int ChallengeHistory = 30;

    private readonly ValueStats[][] _cells = new ValueStats[Levels][];
    private readonly List<GameRecord>[] _challenges = new List<GameRecord>[Levels];
    private readonly int[] _best = new int[Levels];
    private readonly int[] _answersPerLevel = new int[Levels];
    private readonly Dictionary<DateOnly, long> _trainingMs = new();

    public StatsBook()
    {
        for (int level = 0; level < Levels; level++)
        {
            var (low, high) = GameMg.LevelRange(level);
            _cells[level] = new ValueStats[high - low];
            for (int k = 0; k < _cells[level].Length; k++) _cells[level][k] = new ValueStats();
            _challenges[level] = new List<GameRecord>(ChallengeHistory + 1);
        }
    }

    public int TotalAnswers { get; private set; }
    public int TotalGames { get; private set; }
    public bool IsEmpty => TotalAnswers == 0 && TotalGames == 0;

    /// <summary>The level of the latest answer kept; −1 without answers.</summary>
    public int LatestLevel { get; private set; } = -1;

    public static StatsBook From(StatsHistory history)
    {
        var book = new StatsBook();
        foreach (var d in history.Days) book.Add(d);
        foreach (var a in history.Answers) book.Add(a);
        foreach (var g in history.Games) book.Add(g);
        return book;
    }

    public static (int Low, int High) Range(int level) => GameMg.LevelRange(level);

    /// <summary>The statistics of a value of a level; null for a value the level never asks.</summary>
    public ValueStats? Cell(int level, int value)
    {
        if (level is < 0 or >= Levels) return null;
        var (low, high) = Range(level);
        return value >= low && value < high ? _cells[level][value - low] : null;
    }

    public int AnswersAt(int level) => level is >= 0 and < Levels ? _answersPerLevel[level] : 0;

    /// <summary>The latest finished challenges of a level, oldest first.</summary>
    public IReadOnlyList<GameRecord> Challenges(int level) => _challenges[level];

    /// <summary>The best finished challenge of a level among the games kept.</summary>
    public int BestChallenge(int level) => _best[level];

    public long TrainingMs(DateOnly day) => _trainingMs.TryGetValue(day, out var ms) ? ms : 0;

    public void Add(AnswerRecord a)
    {
        if (Cell(a.Level, a.Value) is not { } cell) return;
        cell.Add(a);
        LatestLevel = a.Level;
        _answersPerLevel[a.Level]++;
        TotalAnswers++;
    }

    public void Add(ValueDay d)
    {
        if (Cell(d.Level, d.Value) is not { } cell) return;
        cell.Add(d);
        if (d.Attempts > 0) LatestLevel = d.Level;
        _answersPerLevel[d.Level] += d.Attempts;
        TotalAnswers += d.Attempts;
    }

    public void Add(GameRecord g)
    {
        if (g.Level is < 0 or >= Levels) return;
        TotalGames++;
        if (!g.Challenge)
        {
            _trainingMs[g.Day] = TrainingMs(g.Day) + g.PlayedMs;
            return;
        }
        if (!g.Finished) return;
        var list = _challenges[g.Level];
        list.Add(g);
        if (list.Count > ChallengeHistory) list.RemoveAt(0);
        _best[g.Level] = Math.Max(_best[g.Level], g.Count);
    }
}
