using System.Collections.Concurrent;
using Kestrano.Game.Stats;
using Kestrano.Runtime;
using Microsoft.Data.Sqlite;

namespace Kestrano.Desktop.Stats;

/// <summary>
/// The statistics in a SQLite file of the data folder. One thread of its own opens the file, writes what the game
/// adds in batches (one transaction each, so a kill keeps every batch written), folds the oldest answers once there
/// are too many, and answers loads. A file that cannot be read is kept aside and a fresh one started, so play
/// never stops over it; should even that fail, the game goes on and keeps nothing.
/// </summary>
public sealed class SqliteStatsStore : IStatsStore, IDisposable
{
    public const string FileName = "stats.db";

    /// <summary>How many of the newest answers are kept whole; older ones are folded into their value's day.</summary>
    public const int DefaultKeepWhole = 100_000;

    /// <summary>How far past the limit the answers may grow before they are folded, so folding is rare.</summary>
    private const int FoldSlack = 2_000;

    /// <summary>An answer waits at most this long for the rest of its batch.</summary>
    private static readonly TimeSpan BatchWait = TimeSpan.FromSeconds(2);

    private const int BatchSize = 64;

    private readonly string _path;
    private readonly MainThreadQueue? _mainThread;
    private readonly ILog _log;
    private readonly StorageNotices? _notices;
    private readonly int _keepWhole;
    private readonly ConcurrentQueue<object> _work = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _opened = new();
    private volatile bool _stopping;
    private SqliteConnection? _connection;
    private long _rows;
    private bool _writeFailed;

    public SqliteStatsStore(string path, MainThreadQueue? mainThread, ILog log, int keepWhole = DefaultKeepWhole, StorageNotices? notices = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(keepWhole);
        _path = path;
        _mainThread = mainThread;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _keepWhole = keepWhole;
        _notices = notices;
        _thread = new Thread(Run) { IsBackground = true, Name = "Kestrano statistics" };
        _thread.Start();
    }

    public static SqliteStatsStore ForDataFolder(string dataDir, MainThreadQueue mainThread, ILog log, StorageNotices? notices = null) =>
        new(Path.Combine(dataDir, FileName), mainThread, log, notices: notices);

    /// <summary>Where a damaged file was moved when the store opened, if it was (known once <see cref="WaitOpened"/> returns).</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether the file could be opened; when not, nothing is kept this session.</summary>
    public bool IsKeeping => _connection != null;

    public void Add(AnswerRecord answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _work.Enqueue(answer);
        if (_work.Count >= BatchSize) _signal.Release();
    }

    public void Add(GameRecord game)
    {
        ArgumentNullException.ThrowIfNull(game);
        _work.Enqueue(game);
        _signal.Release();
    }

    public void Add(DrillAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _work.Enqueue(answer);
        if (_work.Count >= BatchSize) _signal.Release();
    }

    public void Add(DrillGame drill)
    {
        ArgumentNullException.ThrowIfNull(drill);
        _work.Enqueue(drill);
        _signal.Release();
    }

    public void Load(Action<StatsBook> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _work.Enqueue(new LoadRequest(done));
        _signal.Release();
    }

    /// <summary>Blocks until everything added so far is written (for the end of the session and for tests).</summary>
    public void Flush()
    {
        using var written = new ManualResetEventSlim();
        _work.Enqueue(written);
        _signal.Release();
        written.Wait();
    }

    public void WaitOpened() => _opened.Wait();

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        _signal.Release();
        _thread.Join();
        _signal.Dispose();
        _opened.Dispose();
    }

    private void Run()
    {
        _connection = OpenOrStartAfresh();
        _opened.Set();
        try
        {
            if (_connection != null)
            {
                _rows = StatsTables.AnswerCount(_connection);
                FoldIfDue(force: true);
            }
        }
        catch (SqliteException e) { _log.Error($"The statistics in {_path} could not be folded.", e); }

        while (true)
        {
            bool stopping = _stopping;
            if (!stopping) _signal.Wait(BatchWait);
            Drain();
            if (stopping) break;
        }
        _connection?.Dispose();
        _connection = null;
    }

    /// <summary>Writes what is queued in one batch, stopping at each load or flush so that it sees exactly what came before it.</summary>
    private void Drain()
    {
        var batch = new Batch();
        while (_work.TryDequeue(out var item))
        {
            switch (item)
            {
                case AnswerRecord a: batch.Answers.Add(a); break;
                case GameRecord g: batch.Games.Add(g); break;
                case DrillAnswer a: batch.DrillAnswers.Add(a); break;
                case DrillGame d: batch.Drills.Add(d); break;
                case LoadRequest load:
                    Write(batch);
                    Answer(load);
                    break;
                case ManualResetEventSlim written:
                    Write(batch);
                    written.Set();
                    break;
            }
        }
        Write(batch);
    }

    private sealed class Batch
    {
        public readonly List<AnswerRecord> Answers = new();
        public readonly List<GameRecord> Games = new();
        public readonly List<DrillAnswer> DrillAnswers = new();
        public readonly List<DrillGame> Drills = new();

        public bool IsEmpty => Answers.Count == 0 && Games.Count == 0 && DrillAnswers.Count == 0 && Drills.Count == 0;

        public void Clear()
        {
            Answers.Clear();
            Games.Clear();
            DrillAnswers.Clear();
            Drills.Clear();
        }
    }

    private void Write(Batch batch)
    {
        if (batch.IsEmpty) return;
        var (answers, games) = (batch.Answers, batch.Games);
        try
        {
            if (_connection != null)
            {
                if (answers.Count > 0 || games.Count > 0) StatsTables.Insert(_connection, answers, games);
                StatsTables.Insert(_connection, batch.DrillAnswers, batch.Drills);
                _rows += answers.Count;
                FoldIfDue(force: false);
            }
        }
        catch (SqliteException e)
        {
            if (!_writeFailed) _log.Error($"The statistics could not be written to {_path}; the game goes on.", e);
            _writeFailed = true;
        }
        batch.Clear();
    }

    private void FoldIfDue(bool force)
    {
        if (_connection == null || _rows <= _keepWhole + (force ? 0 : FoldSlack)) return;
        _rows -= StatsTables.Fold(_connection, _keepWhole);
    }

    private void Answer(LoadRequest load)
    {
        StatsBook book;
        try { book = _connection == null ? new StatsBook() : StatsBook.From(StatsTables.ReadAll(_connection)); }
        catch (SqliteException e)
        {
            _log.Error($"The statistics in {_path} could not be read; the screen starts empty.", e);
            book = new StatsBook();
        }
        if (_mainThread != null) _mainThread.Post(() => load.Done(book));
        else load.Done(book);
    }

    private SqliteConnection? OpenOrStartAfresh()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (dir != null) Directory.CreateDirectory(dir);
            return StatsSchema.Open(_path);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            if (!File.Exists(_path)) return Unkept(e);
            if (!SetAside(e)) return null;
            try { return StatsSchema.Open(_path); }
            catch (Exception again) when (again is SqliteException or InvalidDataException or IOException) { return Unkept(again); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unkept(e); }
    }

    private SqliteConnection? Unkept(Exception cause)
    {
        _log.Error($"The statistics file {_path} cannot be opened; this session's answers are not kept.", cause);
        return null;
    }

    /// <summary>Moves the damaged file and its journal files aside under one new name, as the saved records do.</summary>
    private bool SetAside(Exception cause)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{_path}.damaged-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{_path}.damaged-{stamp}-{i}";
        try
        {
            File.Move(_path, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(_path + suffix)) File.Move(_path + suffix, aside + suffix);
            SetAsidePath = aside;
            _log.Warn($"The statistics in {_path} could not be read ({cause.Message}); they were kept as {aside} and fresh statistics begin.");
            _notices?.Post(StorageNotice.StatsDamaged);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The statistics in {_path} could not be read nor set aside; this session's answers are not kept.", e);
            return false;
        }
    }

    /// <summary>Reads a statistics file without writing to it (the export); a missing file holds nothing.</summary>
    public static StatsHistory ReadFile(string path)
    {
        if (!File.Exists(path)) return StatsHistory.Empty;
        using var connection = StatsSchema.Open(path, readOnly: true);
        var hasTables = Convert.ToInt64(StatsSchema.Scalar(connection, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'answers'"),
            System.Globalization.CultureInfo.InvariantCulture) > 0;
        return hasTables ? StatsTables.ReadAll(connection) : StatsHistory.Empty;
    }

    private sealed record LoadRequest(Action<StatsBook> Done);
}
