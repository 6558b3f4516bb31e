using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Replays;

/// <summary>
/// Records every challenge from its start: the inputs go straight into one buffer made once, so play allocates
/// nothing for it; the file is put together when the challenge ends. A challenge left from the pause is dropped
/// at the next start.
/// </summary>
public sealed class ReplayRecorder : IPlayRecorder
{
    private readonly Engine _engine;
    private readonly CourseRandom _course;
    private readonly string _version;
    private readonly byte[] _events = new byte[ReplayLimits.MaxBytes - ReplayFormat.HeaderBytes];
    private int _length;
    private int _count;
    private int _lastFrame;
    private long _startFrame;
    private bool _recording;
    private bool _overflowed;
    private int _level;
    private int _seed;
    private ReplayStart _start;

    // The game's shared state, as the game names it.
    private MasterData MasterData => _engine.MasterData;
    private QuestionFlags GameMg => _engine.QuestionFlags;

    public ReplayRecorder(Engine engine, CourseRandom course, string gameVersion)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _course = course ?? throw new ArgumentNullException(nameof(course));
        _version = gameVersion;
    }

    /// <summary>The replay of the last challenge that reached its end, and the score it ended with.</summary>
    public (byte[] Replay, int Level, int Score)? Last { get; private set; }

    /// <summary>Keeps the replay of every finished challenge, when the host keeps them.</summary>
    public IReplayStore? Store { get; set; }

    /// <summary>Told of every finished challenge's replay (on the main thread).</summary>
    public event Action<byte[], int, int>? Finished;

    public void ChallengeStarted(int level)
    {
        bool inFrame = _engine.InFrame;
        _start = new ReplayStart(
            inFrame ? ReplayStartKind.LevelChoice : ReplayStartKind.SceneStart,
            inFrame ? _engine.ClockAtFrameStart : _engine.Clock,
            MasterData.ChallengeTimer, GameMg.ComboTimer, GameMg.ComboCNT, GameMg.AnserTrue,
            GameMg.Move, GameMg.Seikai, GameMg.Next, MasterData.Srt);
        // Between frames the challenge begins with the next frame; within one, with the frame that is running.
        _startFrame = _engine.Time.FrameCount + (inFrame ? 0 : 1);
        _level = level;
        _seed = _course.Seed;
        _length = 0;
        _count = 0;
        _lastFrame = 0;
        _overflowed = false;
        _recording = true;
    }

    public void Tapped(int value) => Add(ReplayEventKind.Tap, value);
    public void Paused() => Add(ReplayEventKind.Pause, 0);
    public void Resumed() => Add(ReplayEventKind.Resume, 0);

    private void Add(ReplayEventKind kind, int value)
    {
        if (!_recording) return;
        int frame = Frame();
        if (_length + 7 > _events.Length || _count >= ReplayLimits.MaxEvents) { _overflowed = true; return; }
        _length += ReplayFormat.WriteEvent(_events.AsSpan(_length), frame - _lastFrame, kind, value);
        _lastFrame = frame;
        _count++;
    }

    private int Frame() => (int)Math.Max(0, _engine.Time.FrameCount - _startFrame);

    public byte[]? ChallengeEnded(int score)
    {
        if (!_recording) return null;
        _recording = false;
        if (_overflowed) return null;
        var bytes = new byte[ReplayFormat.HeaderBytes + _length];
        int n = ReplayFormat.WriteHeader(bytes, _version, _level, _seed, _start, Frame(), _count);
        _events.AsSpan(0, _length).CopyTo(bytes.AsSpan(n));
        var replay = bytes.AsSpan(0, n + _length).ToArray();
        Last = (replay, _level, score);
        // The result screen stores a beaten record some seconds from now (its reveal takes about 11.5 s after
        // the end); until then the record is the old one.
        bool best = score > 0 && score > (HighScores.Of(MasterData, _level) ?? int.MaxValue);
        Store?.Keep(replay, _level, score, best);
        Finished?.Invoke(replay, _level, score);
        return replay;
    }
}
