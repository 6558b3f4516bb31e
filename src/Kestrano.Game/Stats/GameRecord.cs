namespace Kestrano.Game.Stats;

/// <summary>
/// One game: its mode and level, its correct answers (the score of a challenge, the count of a training), the
/// milliseconds played, when it ended (Unix milliseconds, UTC, and the player's own date), and whether it was
/// finished (a result screen reached) or left from the pause.
/// </summary>
public sealed record GameRecord(string GameId, bool Challenge, int Level, int Count, long PlayedMs, long AtMs, DateOnly Day, bool Finished)
{
    public string ModeName => Challenge ? "challenge" : "training";
}
