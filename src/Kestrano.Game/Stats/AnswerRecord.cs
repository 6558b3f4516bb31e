namespace Kestrano.Game.Stats;

/// <summary>
/// One question answered: its value and level, the milliseconds of game time from its tiles appearing to the correct
/// tap, the wrong taps before that, the combo count right after it, and the game it belongs to. <see cref="AtMs"/>
/// is the moment of the answer (Unix milliseconds, UTC) and <see cref="Day"/> the player's own date then.
/// </summary>
public sealed record AnswerRecord(string GameId, int Level, int Value, int TimeMs, int WrongTaps, int Combo, long AtMs, DateOnly Day);
