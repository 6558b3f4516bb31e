using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>
/// Keeps every answer of the running game and the game itself once it ends. It sits on the question loop's object,
/// so it starts with the game; a game left from the pause is kept as unfinished when the scene goes.
/// </summary>
public sealed class StatsRecorder : GameBehaviour, IAnswerObserver
{
    private StatsKeeper? _keeper;
    private string? _gameId;
    private bool _challenge;
    private int _level;
    private int _wrongTaps;
    private int _answers;
    private bool _asked;
    private bool _trainingClockRan;
    private bool _over;
    private float _playedSeconds;

    public string? GameId => _gameId;

    protected override void Start() => Begin();

    private bool Begin()
    {
        if (_gameId != null) return true;
        _keeper = Services.TryGet<StatsKeeper>();
        if (_keeper == null) return false;
        _gameId = StatsKeeper.NewGameId();
        _challenge = MasterData.TAmode;
        _level = MasterData.Level;
        return true;
    }

    protected override void Update()
    {
        if (_over || _gameId == null) return;
        if (GameMg.Move) _asked = true;
        if (_asked) _playedSeconds += Time.DeltaTime;
        // A challenge ends when the flow enters End; a training when its end button stops the training clock.
        if (_challenge ? Engine.GameManager?.CurrentState == GameState.End : _trainingClockRan && !MasterData.Playing)
            Finish(finished: true);
        if (MasterData.Playing) _trainingClockRan = true;
    }

    public void Wrong(int value)
    {
        if (!_over && GameMg.Move) _wrongTaps++;
    }

    public void Correct(int value, float seconds, int combo)
    {
        if (_over || !Begin()) return;
        var (at, day) = _keeper!.Now();
        int ms = (int)MathF.Round(seconds * 1000f);
        _keeper.Record(new AnswerRecord(_gameId!, _level, value, ms, _wrongTaps, combo, at, day));
        _wrongTaps = 0;
        _answers++;
    }

    protected override void OnDestroy()
    {
        if (!_over && _answers > 0) Finish(finished: false);
    }

    private void Finish(bool finished)
    {
        _over = true;
        if (_keeper == null || _gameId == null) return;
        var (at, day) = _keeper.Now();
        float played = _challenge ? _playedSeconds : MasterData.KorvelTimer;
        _keeper.Record(new GameRecord(_gameId, _challenge, _level, MasterData.AnswerCount, (long)MathF.Round(played * 1000f), at, day, finished));
    }
}
