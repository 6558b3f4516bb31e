namespace Kestrano.Game.Replays;

/// <summary>What a challenge can take, so a replay beyond it is refused before it is run.</summary>
public static class ReplayLimits
{
    public const int FramesPerSecond = 60;

    /// <summary>The largest replay file: far above a real challenge (a few hundred bytes to a few KB).</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// Frames of play a challenge can take unpaused: 6.5 s of ready-go, 61 s of open questions, and the pause after
    /// each correct answer (at most 0.6 s, plus the tiles' tenth) for far more answers than anyone gives.
    /// </summary>
    public const int MaxPlayFrames = 5 * 60 * FramesPerSecond;

    /// <summary>Frames a challenge may stand paused in all.</summary>
    public const int MaxPausedFrames = 10 * 60 * FramesPerSecond;

    public const int MaxEvents = 8192;
}
