namespace Kestrano.Game.Core;

/// <summary>
/// A challenge that reached its end, as the flow hands it to its result: the level, the score it ended with, and
/// the replay recorded of it (null when none was: a scene that keeps nothing, or a challenge too long to record).
/// </summary>
public sealed record FinishedChallenge(int Level, int Score, byte[]? Replay);
