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
    private readonly Dictionary<DateOnly, long> _playedMs = new();
    private readonly Dictionary<(string Drill, int Width), DrillCells> _drillCells = new();
    private readonly List<DrillGame> _drills = new();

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

    /// <summary>The levels' answers and games; the drills keep theirs apart (<see cref="DrillCellSets"/>, <see cref="Drills"/>).</summary>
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
        foreach (var a in history.DrillAnswers) book.Add(a);
        foreach (var d in history.DrillGames) book.Add(d);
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

    /// <summary>Milliseconds of any play on a day: training, challenges and drills, finished or left.</summary>
    public long PlayedMs(DateOnly day) => _playedMs.TryGetValue(day, out var ms) ? ms : 0;

    /// <summary>The days with any play, and how long.</summary>
    public IReadOnlyDictionary<DateOnly, long> PlayedDays => _playedMs;

    /// <summary>The drills played, oldest first.</summary>
    public IReadOnlyList<DrillGame> Drills => _drills;

    /// <summary>The answers of a drill setting at one width; null when none were given.</summary>
    public DrillCells? DrillCellsOf(string drill, int width) => _drillCells.TryGetValue((drill, width), out var c) ? c : null;

    /// <summary>Every drill setting and width with answers, the latest answered last.</summary>
    public IReadOnlyList<DrillCells> DrillCellSets => _drillOrder;

    private readonly List<DrillCells> _drillOrder = new();


    public void Add(DrillAnswer a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (a.Width is < 1 or > 30 || string.IsNullOrEmpty(a.Drill)) return;
        if (!_drillCells.TryGetValue((a.Drill, a.Width), out var cells))
        {
            cells = new DrillCells(a.Drill, a.Width, a.Signed);
            _drillCells[(a.Drill, a.Width)] = cells;
        }
        if (cells.CellOf(a.Value) < 0) return;
        cells.Add(a);
        // The one answered last goes to the end; there are only as many as settings and widths played.
        if (_drillOrder.Count == 0 || !ReferenceEquals(_drillOrder[^1], cells))
        {
            _drillOrder.Remove(cells);
            _drillOrder.Add(cells);
        }
    }

    public void Add(DrillGame d)
    {
        ArgumentNullException.ThrowIfNull(d);
        _drills.Add(d);
        if (d.PlayedMs > 0) _playedMs[d.Day] = PlayedMs(d.Day) + d.PlayedMs;
    }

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
        if (g.PlayedMs > 0) _playedMs[g.Day] = PlayedMs(g.Day) + g.PlayedMs;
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
