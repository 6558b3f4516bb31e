using Kestrano.Runtime;

namespace Kestrano.Game.Replays;

/// <summary>How the challenge began: with a scene start (a retry) or from the level choice within a frame.</summary>
public enum ReplayStartKind : byte
{
    SceneStart = 0,
    LevelChoice = 1,
}

/// <summary>
/// The game's state when a challenge began that its course depends on: the clock, and the shared flags and
/// timers that a scene start does not put back (a game left from the pause leaves them as they were).
/// </summary>
public readonly record struct ReplayStart(
    ReplayStartKind Kind,
    FrameClock Clock,
    float ChallengeTimer,
    float ComboTimer,
    int ComboCount,
    int AnswerValue,
    bool Move,
    bool Correct,
    bool Next,
    bool NewQuestion);
