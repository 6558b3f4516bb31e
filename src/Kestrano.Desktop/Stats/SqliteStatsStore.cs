using System.Collections.Concurrent;
using Kestrano.Game.Stats;
using Kestrano.Runtime;
using Microsoft.Data.Sqlite;

namespace Kestrano.Desktop.Stats;

/// <summary>
/// The statistics in a SQLite file of the data folder. One thread of its own opens the file, writes what the game
/// adds in batches (one transaction each, so a kill keeps every batch written), folds the oldest answers once there
/// are too many, and answers loads. Only a file that can never be read as the game's is set aside. A file that
/// cannot be written now (read-only, immutable, a full disk) is read and kept: what is played meanwhile waits in
/// memory and is written once it can be. A newer game's file is left as it is and nothing is written into it; a
/// folder or another program's database in its place is left alone and the statistics go to a file beside it.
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

    /// <summary>At most this many answers wait in memory for a file that cannot be written.</summary>
    private const int MaxUnwritten = DefaultKeepWhole;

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
    // Touched only by the store's thread: where the statistics live, whether that file may be written once it
    // can be, whether it can be read meanwhile, and what waits to be written.
    private string _file;
    private bool _mayWriteLater;
    private bool _readable;
    private readonly List<AnswerRecord> _unwrittenAnswers = [];
    private readonly List<GameRecord> _unwrittenGames = [];
    private readonly List<DrillAnswer> _unwrittenDrillAnswers = [];
    private readonly List<DrillGame> _unwrittenDrills = [];

    public SqliteStatsStore(string path, MainThreadQueue? mainThread, ILog log, int keepWhole = DefaultKeepWhole, StorageNotices? notices = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(keepWhole);
        _path = path;
        _file = path;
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

    /// <summary>Whether the file is open for writing; when not, what is played waits in memory.</summary>
    public bool IsKeeping => _connection != null;

    /// <summary>The file the statistics are kept in (known once <see cref="WaitOpened"/> returns).</summary>
    public string KeptIn => _file;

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
        _connection = OpenAtStart();
        _opened.Set();
        try
        {
            if (_connection != null)
            {
                _rows = StatsTables.AnswerCount(_connection);
                FoldIfDue(force: true);
            }
        }
        catch (SqliteException e) { _log.Error($"The statistics in {_file} could not be folded.", e); }

        while (true)
        {
            bool stopping = _stopping;
            if (!stopping) _signal.Wait(BatchWait);
            Drain();
            if (stopping) break;
        }
        if (!NothingUnwritten)
            _log.Error($"The statistics of this session ({_unwrittenAnswers.Count} answers, {_unwrittenGames.Count} games, "
                + $"{_unwrittenDrillAnswers.Count} drill answers, {_unwrittenDrills.Count} drills) could not be written to {_file}.");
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

        public void Clear()
        {
            Answers.Clear();
            Games.Clear();
            DrillAnswers.Clear();
            Drills.Clear();
        }
    }

    private bool NothingUnwritten =>
        _unwrittenAnswers.Count == 0 && _unwrittenGames.Count == 0 && _unwrittenDrillAnswers.Count == 0 && _unwrittenDrills.Count == 0;

    private void Write(Batch batch)
    {
        _unwrittenAnswers.AddRange(batch.Answers);
        _unwrittenGames.AddRange(batch.Games);
        _unwrittenDrillAnswers.AddRange(batch.DrillAnswers);
        _unwrittenDrills.AddRange(batch.Drills);
        batch.Clear();
        if (NothingUnwritten) return;
        // A session can never be told to stop playing: should the file stay out of reach for hours, the oldest
        // answers make room, as folding would have.
        if (_unwrittenAnswers.Count > MaxUnwritten) _unwrittenAnswers.RemoveRange(0, _unwrittenAnswers.Count - MaxUnwritten);
        if (_unwrittenDrillAnswers.Count > MaxUnwritten) _unwrittenDrillAnswers.RemoveRange(0, _unwrittenDrillAnswers.Count - MaxUnwritten);
        if (_connection == null && _mayWriteLater) _connection = TryOpenForWriting(quiet: true);
        if (_connection == null) return;
        try
        {
            StatsTables.Insert(_connection, _unwrittenAnswers, _unwrittenGames, _unwrittenDrillAnswers, _unwrittenDrills);
            _rows += _unwrittenAnswers.Count;
            _unwrittenAnswers.Clear();
            _unwrittenGames.Clear();
            _unwrittenDrillAnswers.Clear();
            _unwrittenDrills.Clear();
            if (_writeFailed) _log.Warn($"The statistics are written to {_file} again.");
            _writeFailed = false;
            FoldIfDue(force: false);
        }
        catch (SqliteException e)
        {
            if (!_writeFailed)
            {
                _log.Error($"The statistics could not be written to {_file}; they wait in memory and the game goes on.", e);
                _notices?.Post(StorageNotice.StatsNotSaved);
            }
            _writeFailed = true;
        }
    }

    private void FoldIfDue(bool force)
    {
        if (_connection == null || _rows <= _keepWhole + (force ? 0 : FoldSlack)) return;
        _rows -= StatsTables.Fold(_connection, _keepWhole);
    }

    private void Answer(LoadRequest load)
    {
        StatsBook book;
        try
        {
            book = _connection != null ? StatsBook.From(StatsTables.ReadAll(_connection))
                : _readable ? StatsBook.From(ReadFile(_file))
                : new StatsBook();
            foreach (var a in _unwrittenAnswers) book.Add(a);
            foreach (var g in _unwrittenGames) book.Add(g);
            foreach (var a in _unwrittenDrillAnswers) book.Add(a);
            foreach (var d in _unwrittenDrills) book.Add(d);
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"The statistics in {_file} could not be read; the screen starts empty.", e);
            book = new StatsBook();
        }
        if (_mainThread != null) _mainThread.Post(() => load.Done(book));
        else load.Done(book);
    }

    private SqliteConnection? OpenAtStart()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (dir != null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Unkept(e); }

        var (state, reason) = StatsFileCheck.Inspect(_path);
        if (state is StatsFileState.Foreign or StatsFileState.NotAFile)
        {
            var fallback = StatsFileCheck.FallbackOf(_path);
            _log.Warn($"The statistics cannot be kept in {_path} ({reason}); it is left as it is and the statistics are kept in {fallback}.");
            _notices?.Post(StorageNotice.StatsElsewhere);
            _file = fallback;
            (state, reason) = StatsFileCheck.Inspect(_file);
            if (state is StatsFileState.Foreign or StatsFileState.NotAFile)
                return Unkept(new InvalidDataException($"{_file}: {reason}"));
        }
        switch (state)
        {
            case StatsFileState.Newer:
                _log.Warn($"The statistics in {_file} were made by a newer game; they are left as they are and this session's answers are not kept.");
                _notices?.Post(StorageNotice.StatsNewer);
                return null;
            case StatsFileState.Damaged:
                if (!SetAside(reason ?? "damaged")) return null;
                break;
            case StatsFileState.Ours:
                _readable = true;
                break;
        }
        _mayWriteLater = true;
        return TryOpenForWriting(quiet: false);
    }

    /// <summary>The file opened for writing, or null (said once) when it cannot be written now; it is tried again later.</summary>
    private SqliteConnection? TryOpenForWriting(bool quiet)
    {
        try
        {
            // Every page was checked when the file was looked at, before this first open.
            var connection = StatsSchema.Open(_file, check: false);
            _readable = true;
            if (quiet) _log.Warn($"The statistics are written to {_file} again.");
            _writeFailed = false;
            return connection;
        }
        catch (InvalidDataException e)
        {
            // Changed under the game (another copy, a newer game): left alone from now on.
            _mayWriteLater = false;
            if (!quiet) _log.Error($"The statistics in {_file} cannot be used; this session's answers are not kept.", e);
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            if (!quiet && !_writeFailed)
            {
                _log.Error($"The statistics file {_file} cannot be written now; what is played waits in memory and is written once it can be.", e);
                _notices?.Post(StorageNotice.StatsNotSaved);
            }
            _writeFailed = true;
            return null;
        }
    }

    private SqliteConnection? Unkept(Exception cause)
    {
        _log.Error($"The statistics file {_file} cannot be opened; this session's answers are not kept.", cause);
        return null;
    }

    /// <summary>Moves the damaged file and its journal files aside under one new name, as the saved records do.</summary>
    private bool SetAside(string cause)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{_file}.damaged-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{_file}.damaged-{stamp}-{i}";
        try
        {
            File.Move(_file, aside);
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(_file + suffix)) File.Move(_file + suffix, aside + suffix);
            SetAsidePath = aside;
            _log.Warn($"The statistics in {_file} could not be read ({cause}); they were kept as {aside} and fresh statistics begin.");
            _notices?.Post(StorageNotice.StatsDamaged);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The statistics in {_file} could not be read nor set aside; this session's answers are not kept.", e);
            return false;
        }
    }

    /// <summary>
    /// Reads a statistics file without writing to it (the export); a missing file holds nothing. Anything but this
    /// game's statistics throws <see cref="InvalidDataException"/> without being opened as a database.
    /// </summary>
    public static StatsHistory ReadFile(string path)
    {
        var (state, reason) = StatsFileCheck.Inspect(path);
        switch (state)
        {
            case StatsFileState.Missing: return StatsHistory.Empty;
            case StatsFileState.Ours: break;
            case StatsFileState.OutOfReach: throw new IOException($"{path} cannot be read: {reason}");
            default: throw new InvalidDataException($"{path} holds no statistics of this game: {reason}.");
        }
        using var connection = StatsFileCheck.OpenForReading(path);
        var hasTables = Convert.ToInt64(StatsSchema.Scalar(connection, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'answers'"),
            System.Globalization.CultureInfo.InvariantCulture) > 0;
        return hasTables ? StatsTables.ReadAll(connection) : StatsHistory.Empty;
    }

    /// <summary>Reads the statistics of a data folder from the file the game keeps them in.</summary>
    public static StatsHistory ReadDataFolder(string dataDir)
    {
        var (file, state, _) = StatsFileCheck.Locate(Path.Combine(dataDir, FileName));
        return state == StatsFileState.Missing ? StatsHistory.Empty : ReadFile(file);
    }

    private sealed record LoadRequest(Action<StatsBook> Done);
}
