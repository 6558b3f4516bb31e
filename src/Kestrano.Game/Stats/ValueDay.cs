namespace Kestrano.Game.Stats;

/// <summary>
/// The answers of one value on one day, folded together once they are old: how many, their wrong taps, how many
/// had a wrong tap at all, and the sum, least and most of their times (milliseconds).
/// </summary>
public sealed record ValueDay(int Level, int Value, DateOnly Day, int Attempts, int WrongTaps, int Missed, long TimeMsSum, int TimeMsMin, int TimeMsMax)
{
    /// <summary>This day's totals with one more answer in them.</summary>
    public ValueDay With(AnswerRecord a) => this with
    {
        Attempts = Attempts + 1,
        WrongTaps = WrongTaps + a.WrongTaps,
        Missed = Missed + (a.WrongTaps > 0 ? 1 : 0),
        TimeMsSum = TimeMsSum + a.TimeMs,
        TimeMsMin = Attempts == 0 ? a.TimeMs : Math.Min(TimeMsMin, a.TimeMs),
        TimeMsMax = Attempts == 0 ? a.TimeMs : Math.Max(TimeMsMax, a.TimeMs),
    };

    public static ValueDay Empty(int level, int value, DateOnly day) => new(level, value, day, 0, 0, 0, 0, 0, 0);
}
