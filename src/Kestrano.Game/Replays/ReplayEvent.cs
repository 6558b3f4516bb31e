namespace Kestrano.Game.Replays;

public enum ReplayEventKind : byte
{
    /// <summary>A tile was tapped while its question was open; the value is the tile's.</summary>
    Tap = 1,
    Pause = 2,
    Resume = 3,
}

/// <summary>One input of a recorded challenge, at its frame counted from the challenge's start.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind, int Value = 0);
