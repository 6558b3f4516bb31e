using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Results;
using Kestrano.Runtime;

namespace Kestrano.Game.Replays;

/// <summary>
/// Plays a replay's inputs into a game: it sets the scene up as the challenge began (seed, clock, shared state),
/// then, right after each frame's input, taps the tile of each recorded value and pauses and resumes where the
/// player did. It stands in for the recorder, so it learns the score and the timing of every correct answer.
/// </summary>
public sealed class ReplayFeed : IPlayRecorder
{
    private readonly Engine _engine;
    private readonly Replay _replay;
    private long _startFrame;
    private int _next;
    private readonly List<float> _correctTimes = new();

    private ReplayFeed(Engine engine, Replay replay)
    {
        _engine = engine;
        _replay = replay;
    }

    public Replay Replay => _replay;

    // The game's shared state, as the game names it.
    private MasterData MasterData => _engine.MasterData;
    private QuestionFlags GameMg => _engine.QuestionFlags;

    /// <summary>The frame of the replay the game has reached (0 is the challenge's first).</summary>
    public int Frame => (int)(_engine.Time.FrameCount - _startFrame);

    /// <summary>The challenge's clock ran out (at <see cref="EndedAt"/>) with <see cref="Score"/> correct answers.</summary>
    public bool Ended { get; private set; }
    public int EndedAt { get; private set; } = -1;
    public int Score { get; private set; }

    /// <summary>Why the replay went off its course (an input the game could not take), or null.</summary>
    public string? Fault { get; private set; }

    /// <summary>Seconds from the tiles' appearance to each correct tap, in order.</summary>
    public IReadOnlyList<float> CorrectTapSeconds => _correctTimes;

    /// <summary>
    /// Loads the scene of a game configured on <paramref name="engine"/> (nothing else running on it) as the
    /// replay's challenge began; the caller then runs frames of 1/60 s until <see cref="Ended"/>.
    /// </summary>
    public static ReplayFeed Start(Engine engine, Replay replay)
    {
        var feed = new ReplayFeed(engine, replay);
        engine.Services.Set<IPlayRecorder>(feed);
        engine.Services.Get<CourseRandom>().ForcedSeed = replay.Seed;
        var master = engine.MasterData;
        master.TAmode = true;
        master.Level = replay.Level;
        master.Return = false;
        master.Retry = replay.Start.Kind == ReplayStartKind.SceneStart;
        var clock = replay.Start.Clock;
        engine.RestoreClock(clock);
        feed._startFrame = engine.Time.FrameCount + 1;
        engine.LoadScene(SceneNames.Main);
        engine.RestoreClock(clock);
        engine.AfterInput = feed.Feed;
        return feed;
    }

    private void Feed()
    {
        int frame = Frame;
        if (frame == 0 && _replay.Start.Kind == ReplayStartKind.LevelChoice) ChooseLevel();
        var events = _replay.Events;
        while (_next < events.Count && events[_next].Frame <= frame)
        {
            var e = events[_next++];
            if (Fault != null) continue;
            switch (e.Kind)
            {
                case ReplayEventKind.Tap: Tap(e); break;
                case ReplayEventKind.Pause: Pause()?.PausePanelOpen(); break;
                case ReplayEventKind.Resume: Pause()?.PausePanelClose(); break;
            }
        }
    }

    private static readonly string[] LevelButtons = ["EasyButton", "NormalButton", "HardButton", "ExtraButton"];

    /// <summary>Presses the level's button as the player did; the title goes as the choice screens would have taken it.</summary>
    private void ChooseLevel()
    {
        var button = _engine.Scene.FindAny(LevelButtons[_replay.Level])?.GetComponent<Button>();
        if (button == null) { Fault = "the scene has no level choice"; return; }
        _engine.Scene.FindAny("TitlePanel")?.GetComponent<PanelScript>()?.PanelOff();
        button.Press();
    }

    private PausePanel? Pause() => _engine.Scene.FindAny("PausePanel")?.GetComponent<PausePanel>();

    private void Tap(ReplayEvent e)
    {
        if (!GameMg.Move) { Fault = $"frame {e.Frame}: a tile is tapped while no question is open"; return; }
        var spawner = _engine.Scene.FindAny("RandomAnser");
        if (spawner != null)
        {
            foreach (var tile in spawner.Children)
            {
                if (tile.IsDestroyed || tile.IsGone) continue;
                if (tile.GetComponent<NumberScript>() is not { } script || script.Number != e.Value) continue;
                if (tile.GetComponent<CircleCollider2D>() is { ColliderEnabled: false }) continue;
                script.OnClick();
                return;
            }
        }
        Fault = $"frame {e.Frame}: no tile of value {e.Value} is on the field";
    }

    void IPlayRecorder.ChallengeStarted(int level)
    {
        var s = _replay.Start;
        MasterData.ChallengeTimer = s.ChallengeTimer;
        MasterData.Srt = s.NewQuestion;
        GameMg.ComboTimer = s.ComboTimer;
        GameMg.ComboCNT = s.ComboCount;
        GameMg.AnserTrue = s.AnswerValue;
        GameMg.Move = s.Move;
        GameMg.Seikai = s.Correct;
        GameMg.Next = s.Next;
    }

    void IPlayRecorder.Tapped(int value)
    {
        if (value == GameMg.AnserTrue) _correctTimes.Add(GameMg.ComboTimer);
    }

    void IPlayRecorder.Paused() { }
    void IPlayRecorder.Resumed() { }

    byte[]? IPlayRecorder.ChallengeEnded(int score)
    {
        if (Ended) return null;
        Ended = true;
        EndedAt = Frame;
        Score = score;
        return null;
    }
}
