namespace Kestrano.Bench.Play;

/// <summary>The part of a game a frame belongs to; only <see cref="Play"/> is the steady state the targets speak of.</summary>
public enum FramePhase
{
    /// <summary>Title, mode and level choice.</summary>
    Menu,

    /// <summary>The ready-go (or training) sequence before the first question.</summary>
    ReadyGo,

    /// <summary>Questions open and answered, until the clock runs out or the end button is pressed.</summary>
    Play,

    /// <summary>The result screen counting up.</summary>
    Result,

    /// <summary>The frame that switches to the reloaded scene, and the frames of its ready-go sequence.</summary>
    Reload,
}
