using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Reliability.Tests.LongPlay;

/// <summary>
/// Looks at the game after every frame and notes every break of the play rules: more than six tiles, a falling
/// answer count within one game, or a question's hand-over that skips a step. A question goes
/// due (<c>Srt</c>) → open (<c>Move</c>) → answered (the digits cleared by <c>Seikai</c>) → hand-over (<c>Next</c>,
/// with the answer counted) → due, one step per frame boundary at most.
/// </summary>
public sealed class HandOverWatch(InProcessGame game)
{
    private enum Phase { Idle, Due, Open, Answered, Handover }

    private readonly List<string> _violations = [];
    private readonly List<SceneObject> _scratch = [];
    private Scene? _scene;
    private Phase _phase;
    private int _answerCount;
    private int _phaseFrames;
    private double _answeredAt;
    private bool _over;
    private bool _staleMove;
    private long _frame;

    public IReadOnlyList<string> Violations => _violations;
    public long Frames { get; private set; }
    public int Questions { get; private set; }
    public int Answers { get; private set; }
    public int Games { get; private set; }
    public int MostTiles { get; private set; }

    public void Check()
    {
        _frame++;
        var engine = game.Engine;
        if (engine.Scene != _scene)
        {
            _scene = engine.Scene;
            _phase = Phase.Idle;
            _answerCount = game.MasterData.AnswerCount;
            _over = false;
            // The open flag is shared across reloads: a leave in mid-question hands it on, open, to a scene that
            // has asked nothing yet. It means nothing until the new game asks its first question.
            _staleMove = game.GameMg.Move;
        }
        if (game.MasterData.Srt) _staleMove = false;
        Frames++;

        int tiles = game.Tiles().Count();
        if (_frame % 30 == 0) tiles = Math.Max(tiles, TilesAnywhere());
        MostTiles = Math.Max(MostTiles, tiles);
        if (tiles > 6) Note($"{tiles} tiles on the field");

        if (game.MasterData.AnswerCount < _answerCount) Note($"the answer count fell from {_answerCount} to {game.MasterData.AnswerCount} within a game");

        if (_over || game.State != GameState.Playing || (game.MasterData.TAmode && game.MasterData.ChallengeTimer < 0) || game.IsShown("KorvetEndPanel"))
        {
            // The game has ended (clock, end button or a leave): its flags no longer move on.
            if (game.State is GameState.End || game.IsShown("KorvetEndPanel")) _over = true;
            _answerCount = game.MasterData.AnswerCount;
            return;
        }

        var now = Observe();
        int counted = game.MasterData.AnswerCount - _answerCount;
        bool ok = (_phase, now) switch
        {
            (Phase.Idle, Phase.Idle or Phase.Due) => true,
            (Phase.Due, Phase.Due) => _phaseFrames < 2,
            (Phase.Due, Phase.Open) => true,
            (Phase.Open, Phase.Open) => true,
            (Phase.Open, Phase.Answered) => DigitsCleared(),
            (Phase.Answered, Phase.Answered) => engine.Time.Time - _answeredAt <= 0.6 + 3 * GameTime.FixedDeltaTime,
            (Phase.Answered, Phase.Handover) => counted == 1,
            (Phase.Handover, Phase.Due) => true,
            _ => false,
        };
        if (!ok) Note($"hand-over {_phase} → {now} (answer count {_answerCount} → {game.MasterData.AnswerCount}, Srt {game.MasterData.Srt}, Move {game.GameMg.Move}, Next {game.GameMg.Next})");
        if (counted != 0 && !(_phase == Phase.Answered && now == Phase.Handover)) Note($"the answer count moved by {counted} outside a hand-over ({_phase} → {now})");

        if (now == Phase.Open && tiles == 6 && !game.Tiles().Any(t => t.Value == game.GameMg.AnserTrue))
            Note($"six tiles on the field and none of them is the answer {game.GameMg.AnserTrue}");

        if (_phase == Phase.Idle && now == Phase.Due) Games++;
        if (_phase == Phase.Due && now == Phase.Open) Questions++;
        if (now == Phase.Handover && _phase == Phase.Answered) Answers++;
        if (now == Phase.Answered && _phase == Phase.Open) _answeredAt = engine.Time.Time;
        _phaseFrames = now == _phase ? _phaseFrames + 1 : 0;
        _phase = now;
        _answerCount = game.MasterData.AnswerCount;
    }

    private Phase Observe()
    {
        if (game.GameMg.Next) return Phase.Handover;
        if (game.MasterData.Srt) return Phase.Due;
        if (game.GameMg.Move && !_staleMove) return Phase.Open;
        return _phase is Phase.Open or Phase.Answered ? Phase.Answered : Phase.Idle;
    }

    /// <summary>The correct answer's <c>Seikai</c> step has run: the loop wiped all six digits.</summary>
    private bool DigitsCleared()
    {
        var loop = game.Object("GameMg")?.GetComponent<GameMg>();
        return loop != null && new[] { loop.Question1, loop.Question10, loop.Question100, loop.Question1000, loop.Question10000, loop.Question100000 }
            .All(l => l == null || l.Text.Length == 0);
    }

    private int TilesAnywhere()
    {
        _scratch.Clear();
        game.Engine.Scene.CollectObjects(_scratch);
        return _scratch.Count(o => !o.IsDestroyed && o.ActiveInScene && o.GetComponent<Kestrano.Game.Answering.NumberScript>() != null);
    }

    private void Note(string what)
    {
        if (_violations.Count < 20) _violations.Add($"frame {_frame} (t={game.Engine.Time.Time:0.00} s): {what}");
    }
}
