using BenchmarkDotNet.Attributes;
using Kestrano.Bench.Play;
using Kestrano.Game.Core;

namespace Kestrano.Bench.Micro;

/// <summary>
/// A frame of the play scene in a challenge: one with a question open and its six tiles on the field (the
/// frame a player sees most of), and a whole question answered at once by the fastest player, per frame.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "BenchmarkDotNet disposes the game in its global clean-up.")]
public class PlayFrameBenchmark
{
    private BenchGame _game = null!;
    private AutoPlayer _player = null!;
    private const int MarksKept = 60;
    private long _frames;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BenchGame(seed: 1);
        _player = new AutoPlayer(PlayerSpeed.Fastest, seed: 2);
        _game.Host.Step();
        _game.Tap("StartButton");
        _game.Host.Advance(0.5);
        _game.Tap("ChallengeButton");
        _game.Host.Advance(0.6);
        _game.Tap("NormalButton");
        if (!_game.Host.StepUntil(() => _game.InPlay && _game.Tile(correct: true) != null, 10))
            throw new InvalidOperationException("The challenge did not begin.");
        _game.Host.Advance(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>The question stays open and the clock is held, so every frame is the same kind of frame.</summary>
    [Benchmark]
    public void OpenQuestion()
    {
        _game.Engine.MasterData.ChallengeTimer = MasterData.ChallengeStartSeconds;
        _game.Host.Step();
    }

    /// <summary>
    /// One question from the tap to the next question's tiles on the field: a dozen frames or so at full boost.
    /// Every correct answer leaves a mark, so the marks are cleared back to a challenge's worth now and then;
    /// otherwise the millionth question would be measured among a million marks.
    /// </summary>
    [Benchmark]
    public long AnswerCycle()
    {
        _game.Engine.MasterData.ChallengeTimer = MasterData.ChallengeStartSeconds;
        var marks = _game.Host.Require("MaruParent").Children;
        if (marks.Count > MarksKept)
            for (int i = 0; i < marks.Count - 1; i++) _game.Engine.Scene.Destroy(marks[i]);
        long start = _frames;
        for (int guard = 0; guard < 600; guard++)
        {
            var tap = _player.Decide(_game, _frames / 60.0);
            _frames++;
            if (tap is { } t)
            {
                _game.Host.TapAt(t.Point);
                if (t.Correct) break;
            }
            else _game.Host.Step();
        }
        for (int guard = 0; guard < 600 && _game.Tile(correct: true) == null; guard++)
        {
            _game.Host.Step();
            _frames++;
        }
        return _frames - start;
    }
}
