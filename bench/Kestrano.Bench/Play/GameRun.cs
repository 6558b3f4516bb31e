using System.Diagnostics;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Bench.Play;

/// <summary>
/// Plays one whole game of the real scene from the title: mode and level choice, the ready-go sequence, a
/// challenge until its clock runs out (or sixty seconds of training until the end button), the result screen,
/// and a retry that reloads the scene. Every frame is timed and its managed allocation counted; the automatic
/// player's own search for a tile to press (the finger) happens between frames and is not counted.
/// </summary>
public sealed class GameRun
{
    private const double FrameSeconds = HeadlessHost.DefaultFrameSeconds;
    private const double TrainingSeconds = 60;
    private const double ResultSeconds = 30;

    private readonly GameMode _mode;
    private readonly int _level;
    private readonly PlayerSpeed _speed;
    private readonly int _seed;
    private readonly Dictionary<FramePhase, FrameLog> _logs = new();
    private BenchGame _game = null!;
    private AutoPlayer _player = null!;
    private FramePhase _phase;
    private long _frames;
    private double _reloadSwitchMicros = double.NaN;

    public GameRun(GameMode mode, int level, PlayerSpeed speed, int seed)
    {
        _mode = mode;
        _level = level;
        _speed = speed;
        _seed = seed;
        foreach (var p in Enum.GetValues<FramePhase>()) _logs[p] = new FrameLog();
    }

    private double Now => _frames * FrameSeconds;

    public GameResult Run()
    {
        using var game = new BenchGame(_seed);
        _game = game;
        _player = new AutoPlayer(_speed, _seed * 7919 + 13);

        _phase = FramePhase.Menu;
        Frame();
        TapNamed("StartButton");
        Wait(0.5);
        TapNamed(_mode == GameMode.Challenge ? "ChallengeButton" : "KorvelButton");
        Wait(0.6);
        TapNamed(LevelButton(_level));

        _phase = FramePhase.ReadyGo;
        if (!StepUntil(() => game.InPlay, 10)) throw new InvalidOperationException("Play did not begin after the ready-go sequence.");

        var before = Collections();
        var pauseBefore = GC.GetTotalPauseDuration();
        double playStart = Now;
        bool ended = false;
        // The clock runs only while a question is open, so a quick player's minute lasts several minutes.
        int guard = (int)(900 / FrameSeconds);
        for (int i = 0; i < guard; i++)
        {
            if (_mode == GameMode.Challenge && game.State == GameState.End) { ended = true; break; }
            if (_mode == GameMode.Training && Now - playStart >= TrainingSeconds) break;
            _phase = game.InPlay ? FramePhase.Play : FramePhase.ReadyGo;
            var tap = _phase == FramePhase.Play ? _player.Decide(game, Now) : null;
            Frame(tap?.Point);
        }
        if (_mode == GameMode.Challenge && !ended) throw new InvalidOperationException("The challenge did not end.");
        if (_mode == GameMode.Training)
        {
            _phase = FramePhase.Play;
            TapNamed("TrainingEndButton");
        }
        var after = Collections();
        var pause = GC.GetTotalPauseDuration() - pauseBefore;
        int answered = game.Engine.MasterData.AnswerCount;
        // Taken now: the retry below starts recording the next challenge.
        var recorded = game.Engine.Services.Get<Kestrano.Game.Replays.ReplayRecorder>();

        _phase = FramePhase.Result;
        // The result counts up and then shows its buttons; a player who is asked for a review says later.
        var retry = game.Host.Require(_mode == GameMode.Challenge ? "ChallengeRetryButton" : "TrainingRetryButton");
        var later = game.Host.Require("ReviewLaterButton");
        for (int i = 0, n = (int)(ResultSeconds / FrameSeconds); i < n; i++)
        {
            if (game.Host.ReachablePoint(later) is { } p) Frame(p);
            else if (game.Host.ReachablePoint(retry) != null) break;
            else Frame();
        }
        Wait(0.5);
        var scene = game.Engine.Scene;
        TapNamed(retry.Name);
        if (!StepUntil(() => game.Engine.Scene != scene, 5)) throw new InvalidOperationException("The retry did not reload the scene.");
        _phase = FramePhase.Reload;
        StepUntil(() => game.InPlay, 10);
        if (double.IsNaN(_reloadSwitchMicros)) throw new InvalidOperationException("The reload frame was not seen.");

        return new GameResult
        {
            Mode = _mode,
            Level = _level,
            Speed = _speed,
            Phases = _logs,
            Answered = answered,
            WrongTaps = _player.WrongTaps,
            PlayCollections = [after[0] - before[0], after[1] - before[1], after[2] - before[2]],
            PlayGcPause = pause,
            ReloadSwitchMicros = _reloadSwitchMicros,
            Replay = _mode == GameMode.Challenge && recorded.Last is { } last ? (last.Replay, last.Score) : null,
        };
    }

    private static int[] Collections() => [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];

    public static string LevelButton(int level) => level switch
    {
        0 => "EasyButton",
        1 => "NormalButton",
        2 => "HardButton",
        3 => "ExtraButton",
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    private void TapNamed(string name)
    {
        var target = _game.Host.Require(name);
        var point = _game.Host.ReachablePoint(target);
        if (point == null)
        {
            _game.Engine.Input.HitTest(_game.Host.ScreenPointOf(target), out var blockedBy);
            throw new InvalidOperationException($"'{name}' cannot be tapped (hidden or covered by '{blockedBy?.Name}', hit '{_game.Engine.Input.HitTest(_game.Host.ScreenPointOf(target))?.Name}').");
        }
        Frame(point);
    }

    private void Wait(double seconds)
    {
        for (int i = 0, n = (int)Math.Round(seconds / FrameSeconds); i < n; i++) Frame();
    }

    private bool StepUntil(Func<bool> condition, double maxSeconds)
    {
        for (int i = 0, n = (int)Math.Ceiling(maxSeconds / FrameSeconds); i < n; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>One timed frame; with a point, the press and release of a tap arrive before it, as from a finger.</summary>
    private void Frame(Vector2? tap = null)
    {
        var host = _game.Host;
        var scene = host.Engine.Scene;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        if (tap is { } p) host.TapAt(p);
        else host.Step();
        long t1 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        _frames++;
        var phase = _phase;
        if (host.Engine.Scene != scene)
        {
            phase = FramePhase.Reload;
            _reloadSwitchMicros = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            _player.Reset();
        }
        _logs[phase].Add(t1 - t0, bytes);
    }
}
