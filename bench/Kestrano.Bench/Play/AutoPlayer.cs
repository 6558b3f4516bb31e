using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Bench.Play;

/// <summary>
/// Answers the open question the way a player would, through the same taps: it waits until the question's tiles
/// are on the field, thinks for a while (or not at all), sometimes taps a wrong tile first, then the right one.
/// Its own random numbers are seeded apart from the game's, so the game's draws stay those of a real game.
/// </summary>
public sealed class AutoPlayer
{
    public const double ThinkMin = 0.8, ThinkMax = 1.6;
    public const double WrongChance = 0.15;
    public const double SecondThoughtMin = 0.3, SecondThoughtMax = 0.7;

    private readonly PlayerSpeed _speed;
    private readonly Random _random;
    private int _question = -1;
    private double _tilesSeenAt = double.NaN;
    private double _dueAt;
    private bool _wrongFirst;

    public AutoPlayer(PlayerSpeed speed, int seed)
    {
        _speed = speed;
        _random = new Random(seed);
    }

    public int CorrectTaps { get; private set; }
    public int WrongTaps { get; private set; }

    /// <summary>
    /// The tile to tap before the next frame, if it is time; <paramref name="now"/> is real time in seconds.
    /// Returns the tile and the point the finger presses.
    /// </summary>
    public (SceneObject Tile, System.Numerics.Vector2 Point, bool Correct)? Decide(BenchGame game, double now)
    {
        if (!game.Engine.QuestionFlags.Move) { _tilesSeenAt = double.NaN; return null; }
        if (game.Engine.QuestionFlags.AnserTrue != _question)
        {
            _question = game.Engine.QuestionFlags.AnserTrue;
            _tilesSeenAt = double.NaN;
        }
        var correct = game.Tile(correct: true);
        if (correct == null) return null;
        if (double.IsNaN(_tilesSeenAt))
        {
            _tilesSeenAt = now;
            _wrongFirst = _speed == PlayerSpeed.Human && _random.NextDouble() < WrongChance;
            _dueAt = now + (_speed == PlayerSpeed.Human ? Between(ThinkMin, ThinkMax) : 0);
        }
        if (now + 1e-9 < _dueAt) return null;

        bool wantCorrect = !_wrongFirst;
        var tile = wantCorrect ? correct : game.Tile(correct: false) ?? correct;
        // A tile still tumbling under another one cannot be pressed yet: try again next frame.
        if (game.Host.ReachablePoint(tile) is not { } point) return null;
        bool isCorrect = tile == correct;
        if (isCorrect) CorrectTaps++;
        else
        {
            WrongTaps++;
            _wrongFirst = false;
            _dueAt = now + Between(SecondThoughtMin, SecondThoughtMax);
        }
        return (tile, point, isCorrect);
    }

    /// <summary>A new scene (retry): forget the last question.</summary>
    public void Reset()
    {
        _question = -1;
        _tilesSeenAt = double.NaN;
    }

    private double Between(double a, double b) => a + (b - a) * _random.NextDouble();
}
