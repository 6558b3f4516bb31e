namespace Kestrano.Game.Stats;

/// <summary>
/// Keeps the player's answers and games for the whole run, across every reload of the scene: it hands each one to the
/// store and adds it to the book the statistics screen reads. Until the store has loaded the book, what is recorded
/// waits here and is added once the book comes.
/// </summary>
public sealed class StatsKeeper
{
    private readonly IStatsStore _store;
    private readonly TimeProvider _clock;
    private List<AnswerRecord>? _earlyAnswers = new();
    private List<GameRecord>? _earlyGames = new();
    private List<DrillAnswer>? _earlyDrillAnswers = new();
    private List<DrillGame>? _earlyDrills = new();
    private bool _loading;

    public StatsKeeper(IStatsStore store, TimeProvider clock)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>The statistics, once loaded; null until then.</summary>
    public StatsBook? Book { get; private set; }

    /// <summary>Changes with every answer or game added to the book, so that a screen knows when to read it again.</summary>
    public int Version { get; private set; }

    /// <summary>Asks the store for the book once; later calls do nothing.</summary>
    public void Load()
    {
        if (_loading) return;
        _loading = true;
        _store.Load(book =>
        {
            foreach (var a in _earlyAnswers!) book.Add(a);
            foreach (var g in _earlyGames!) book.Add(g);
            foreach (var a in _earlyDrillAnswers!) book.Add(a);
            foreach (var d in _earlyDrills!) book.Add(d);
            _earlyAnswers = null;
            _earlyGames = null;
            _earlyDrillAnswers = null;
            _earlyDrills = null;
            Book = book;
            Version++;
        });
    }

    /// <summary>The moment now, as Unix milliseconds (UTC) and the player's own date.</summary>
    public (long AtMs, DateOnly Day) Now()
    {
        var utc = _clock.GetUtcNow();
        var local = TimeZoneInfo.ConvertTime(utc, _clock.LocalTimeZone);
        return (utc.ToUnixTimeMilliseconds(), DateOnly.FromDateTime(local.DateTime));
    }

    public static string NewGameId() => Guid.NewGuid().ToString("N");

    public void Record(AnswerRecord answer)
    {
        _store.Add(answer);
        if (Book is { } book) book.Add(answer);
        else _earlyAnswers?.Add(answer);
        Version++;
    }

    public void Record(GameRecord game)
    {
        _store.Add(game);
        if (Book is { } book) book.Add(game);
        else _earlyGames?.Add(game);
        Version++;
    }

    public void Record(DrillAnswer answer)
    {
        _store.Add(answer);
        if (Book is { } book) book.Add(answer);
        else _earlyDrillAnswers?.Add(answer);
        Version++;
    }

    public void Record(DrillGame drill)
    {
        _store.Add(drill);
        if (Book is { } book) book.Add(drill);
        else _earlyDrills?.Add(drill);
        Version++;
    }
}
