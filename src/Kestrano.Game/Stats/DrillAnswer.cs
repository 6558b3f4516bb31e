namespace Kestrano.Game.Stats;

/// <summary>
/// One question of a free drill answered right: the drill's setting (its key, such as "read-8-8-hex-s-60"), the
/// question's width and whether it was signed, its value, the milliseconds from the question opening to the right
/// answer, the wrong tries before it, and when (Unix milliseconds, UTC, and the player's own date).
/// </summary>
public sealed record DrillAnswer(string GameId, string Drill, int Width, bool Signed, int Value, int TimeMs, int WrongTries, long AtMs, DateOnly Day);
