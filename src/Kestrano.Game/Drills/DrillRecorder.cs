using Kestrano.Game.Stats;

namespace Kestrano.Game.Drills;

/// <summary>
/// Keeps a drill in the statistics: each right answer as it is given, and the drill itself once it ends — finished
/// when it reached its result, left when the player quit or retried it with answers given (a drill left before its
/// first answer is not worth a row).
/// </summary>
public sealed class DrillRecorder
{
    private readonly StatsKeeper _keeper;
    private readonly DrillRun _run;
    private readonly string _gameId = StatsKeeper.NewGameId();
    private bool _over;

    public DrillRecorder(StatsKeeper keeper, DrillRun run)
    {
        _keeper = keeper ?? throw new ArgumentNullException(nameof(keeper));
        _run = run ?? throw new ArgumentNullException(nameof(run));
        run.Answered += Answered;
    }

    public string GameId => _gameId;

    private void Answered(DrillValue value, float seconds, int wrong)
    {
        if (_over) return;
        var (at, day) = _keeper.Now();
        _keeper.Record(new DrillAnswer(_gameId, _run.Setting.Key, value.Width, value.Signed, value.Value,
            (int)MathF.Round(seconds * 1000f), wrong, at, day));
    }

    public void Finish(bool finished)
    {
        if (_over) return;
        _over = true;
        if (!finished && _run.Correct == 0) return;
        var (at, day) = _keeper.Now();
        float played = _run.Setting.Timed ? Math.Min(_run.Elapsed, _run.Setting.LengthSeconds) : _run.Elapsed;
        _keeper.Record(new DrillGame(_gameId, _run.Setting.Key, _run.Correct, _run.Wrong, (long)MathF.Round(played * 1000f), at, day, finished));
    }
}
