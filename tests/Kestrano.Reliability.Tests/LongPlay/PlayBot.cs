using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Results;
using Kestrano.Runtime;

namespace Kestrano.Reliability.Tests.LongPlay;

/// <summary>
/// A restless player: goes through every mode and level in turn, answers mostly right, sometimes wrong, sometimes
/// too slowly for the combo, pauses and resumes, ends trainings early, retries and returns, and closes whatever
/// advert or prompt comes up. At most one press per frame, through the same input path as a mouse.
/// </summary>
public sealed class PlayBot(InProcessGame game, int seed)
{
    private static readonly (int Mode, int Level)[] Plan = [.. from level in Enumerable.Range(0, 4) from mode in new[] { 1, 0 } select (mode, level)];

    private readonly Random _random = new(seed);
    private int _game;
    private int _questionSeen = -1;
    private float _settle;
    private bool _wrongNext;
    private double _nextPause = 20;
    private int _resumeInFrames = -1;
    private double _trainingEndsAt;
    private Scene? _scene;
    private bool _retried;
    private bool? _leavingAgain;

    public int Games { get; private set; }
    public int WrongTaps { get; private set; }
    public int Pauses { get; private set; }
    public int Leaves { get; private set; }
    public HashSet<(int Mode, int Level)> Played { get; } = [];

    /// <summary>The games in the order they were left: C or T, the level, r when the leave was a retry.</summary>
    public List<string> History { get; } = [];

    public void Act()
    {
        var engine = game.Engine;
        if (engine.Scene != _scene)
        {
            _scene = engine.Scene;
            _questionSeen = -1;
            if (_leavingAgain is { } again)
            {
                // The leave pressed on the old scene has gone through.
                _retried = again;
                if (!again) _game++;
                _leavingAgain = null;
            }
        }
        if (Press("InterstitialCloseButton") || Press("ReviewLaterButton")) return;

        var pause = game.Object("PausePanel")?.GetComponent<PausePanel>();
        if (pause is { IsOpen: true })
        {
            if (_resumeInFrames-- <= 0) Press("PauseResumeButton");
            return;
        }

        if (game.IsShown("ChallengeEndPanel")) { Leave("ChallengeRetryButton", "ChallengeReturnButton"); return; }
        if (game.IsShown("KorvetEndPanel")) { Leave("TrainingRetryButton", "TrainingReturnButton"); return; }

        var (mode, level) = Plan[_game % Plan.Length];
        if (game.IsShown("TitlePanel") && Press("StartButton")) return;
        if (game.IsShown("ModePanel") && Press(mode == 0 ? "KorvelButton" : "ChallengeButton")) return;
        if (game.IsShown("LevelPanel") && Press(PlayScripts.LevelButtons[level])) return;

        if (game.State != GameState.Playing || !game.IsShown("MainPanel")) return;
        if (Played.Add((game.MasterData.TAmode ? 1 : 0, game.MasterData.Level)) || _trainingEndsAt == 0) _trainingEndsAt = engine.Time.Time + 10 + 10 * _random.NextDouble();

        if (engine.Time.Time >= _nextPause && Press("PauseButton"))
        {
            Pauses++;
            _nextPause = engine.Time.Time + 10 + 40 * _random.NextDouble();
            _resumeInFrames = _random.Next(5, 180);
            return;
        }
        if (!game.MasterData.TAmode && game.MasterData.Playing && engine.Time.Time >= _trainingEndsAt && Press("TrainingEndButton")) return;

        if (!game.GameMg.Move) return;
        var tiles = game.Tiles().ToList();
        if (tiles.Count == 0) return;
        int question = engine.Time.FrameCount > 0 ? game.GameMg.AnserTrue * 100_000 + game.MasterData.AnswerCount : 0;
        if (question != _questionSeen)
        {
            _questionSeen = question;
            double roll = _random.NextDouble();
            // Mostly in the combo's window, sometimes too slow for it, sometimes as soon as the tiles part.
            _settle = roll < 0.8 ? 0.3f + 0.9f * (float)_random.NextDouble() : roll < 0.95 ? 2.3f + 0.7f * (float)_random.NextDouble() : 0.25f;
            _wrongNext = _random.NextDouble() < 0.15;
        }
        if (game.GameMg.ComboTimer < _settle) return;
        foreach (var (tile, value) in tiles)
        {
            if ((value == game.GameMg.AnserTrue) == _wrongNext) continue;
            if (game.PressPoint(tile) is not { } p) continue;
            Push(p);
            if (_wrongNext) WrongTaps++;
            _wrongNext = false;
            return;
        }
    }

    /// <summary>Every third mode and level is played twice through a retry; otherwise return and go on with the next.</summary>
    private void Leave(string retry, string back)
    {
        if (_leavingAgain != null) return; // pressed already: wait for the reload (or the advert before it)
        bool again = _game % 3 == 2 && !_retried;
        if (!Press(again ? retry : back)) return;
        Games++;
        Leaves++;
        History.Add($"{(game.MasterData.TAmode ? "C" : "T")}{game.MasterData.Level}{(again ? "r" : "")}");
        _leavingAgain = again;
        _trainingEndsAt = 0;
    }

    private bool Press(string name)
    {
        if (game.Object(name) is not { } o || game.PressPoint(o) is not { } p) return false;
        Push(p);
        return true;
    }

    private void Push(Vector2 p)
    {
        var input = game.Engine.Input;
        input.PushPointerMove(p);
        input.PushPointerDown(p);
        input.PushPointerUp(p);
    }
}
