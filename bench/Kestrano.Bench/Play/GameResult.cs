namespace Kestrano.Bench.Play;

/// <summary>What one whole game cost, phase by phase, and what the player did in it.</summary>
public sealed class GameResult
{
    public required GameMode Mode { get; init; }
    public required int Level { get; init; }
    public required PlayerSpeed Speed { get; init; }
    public required IReadOnlyDictionary<FramePhase, FrameLog> Phases { get; init; }
    public required int Answered { get; init; }
    public required int WrongTaps { get; init; }

    /// <summary>Collections of generation 0, 1 and 2 while questions were played (the 60 s of a challenge).</summary>
    public required int[] PlayCollections { get; init; }

    public required TimeSpan PlayGcPause { get; init; }

    /// <summary>The frame at whose end the retry switched to the rebuilt scene, in microseconds.</summary>
    public required double ReloadSwitchMicros { get; init; }

    /// <summary>The replay the game recorded of a challenge, and the score it ended with (null for training).</summary>
    public (byte[] Replay, int Score)? Replay { get; init; }

    public FrameStats Play => Phases[FramePhase.Play].Stats();
}
