namespace Kestrano.Game.Stats;

/// <summary>
/// One free drill: its setting's key, right answers and wrong tries, the milliseconds with a question open, when it
/// ended (Unix milliseconds, UTC, and the player's own date), and whether it reached its result or was left.
/// </summary>
public sealed record DrillGame(string GameId, string Drill, int Correct, int Wrong, long PlayedMs, long AtMs, DateOnly Day, bool Finished);
