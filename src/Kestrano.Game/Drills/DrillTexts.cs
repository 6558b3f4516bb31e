/*
 * Supplies the wording of the drill screens, choosing Japanese or English by a flag fixed when the
 * object is made. Plain captions are properties, while methods put numbers, settings and scores
 * into sentences; both choose through J. Longer lines are composed from shorter ones, as Practice
 * wraps Summary, which joins the width, notation and length names with Gap, so a change to a short
 * text also shows in the lines built on it. Numbers formatted through Number or the invariant
 * culture look the same on every device.
 */
using System.Globalization;

namespace Kestrano.Game.Drills;

/// <summary>The drills' own texts, in Japanese and in English.</summary>
public sealed class DrillTexts
{
    public DrillTexts(bool japanese) => Japanese = japanese;

    public bool Japanese { get; }

    /// <summary>
    /// Both arguments are evaluated before the choice, so an interpolated text must be valid to
    /// build in both languages, whichever one is returned.
    /// </summary>
    private string J(string ja, string en) => Japanese ? ja : en;

    public string Title => J("じゆう ドリル", "Free drill");
    public string EntryDetail => J("よむ・かく　16ビット・16しんすう・ふごう つき", "Read or write, up to 16 bits, hex, signed");
    public string Direction => J("むき", "Direction");
    public string Read => J("よむ", "Read");
    public string Write => J("かく", "Write");
    public string Bits => J("ビット", "Bits");
    public string BitsRange => J("ビット（いくつ から いくつ まで）", "Bits (from – to)");
    public string Notation => J("ひょうき", "Notation");
    public string Binary => J("2しんすう", "Binary");
    public string Hex => J("16しんすう", "Hex");
    public string Nibbles => J("4けた くぎり", "Nibbles");
    public string Sign => J("ふごう", "Sign");
    public string Unsigned => J("なし", "Unsigned");
    public string Signed => J("あり（2のほすう）", "Signed (two's complement)");
    public string Length => J("じかん", "Length");
    /// <summary>
    /// Shares its Japanese word with Unsigned but needs its own English one, so the two cannot be
    /// merged.
    /// </summary>
    public string Untimed => J("なし", "Untimed");
    public string Start => J("スタート", "Start");
    public string Back => J("← もどる", "← Back");
    public string Check => J("けってい", "Check");
    public string Finish => J("おわる", "Finish");
    public string Pause => J("ポーズ", "Pause");
    public string Resume => J("つづける", "Resume");
    public string Retry => J("リトライ", "Retry");
    public string Quit => J("やめる", "Quit");
    public string Result => J("けっか", "Result");
    public string ReadHint => J("10しんすうで いくつ？", "Which decimal value is it?");
    public string WriteHint => J("ビットを あわせて けってい（Enter）", "Set the bits, then Check (Enter)");
    public string WriteKeys => J("0 / 1 で いれる　← → で うごく　Space で きりかえ", "0 / 1 type   ← → move   Space flips");
    public string Right => J("せいかい！", "Right!");
    public string NotThatOne => J("ちがうよ", "Not that one");
    public string NewBest => J("ベスト こうしん！", "New best!");

    public string Seconds(int s) => J($"{s}びょう", $"{s} s");

    /// <summary>
    /// A length of 0 seconds means no time limit: 0 gives the untimed caption, 60 gives "60 s".
    /// </summary>
    public string LengthName(int seconds) => seconds == 0 ? Untimed : Seconds(seconds);

    public string NotationName(DrillNotation n) => n switch
    {
        DrillNotation.Hex => Hex,
        DrillNotation.Nibbles => Nibbles,
        _ => Binary,
    };

    /// <summary>
    /// A range names both ends, "4–8 bits"; otherwise the narrowest width alone stands for the
    /// setting, "8 bits".
    /// </summary>
    public string WidthName(DrillSetting s) => s.IsRange
        ? J($"{s.MinWidth}〜{s.MaxWidth}ビット", $"{s.MinWidth}–{s.MaxWidth} bits")
        : J($"{s.MinWidth}ビット", $"{s.MinWidth} bits");

    /// <summary>The setting in one line: "Read, 8 bits, Hex, signed, 60 s" (a write leaves the notation out).</summary>
    public string Summary(DrillSetting s) =>
        $"{(s.Direction == DrillDirection.Read ? Read : Write)}{Gap}{WidthName(s)}{Gap}{(s.Direction == DrillDirection.Read ? NotationName(s.Notation) + Gap : "")}{(s.Signed ? J("ふごう あり", "signed") : J("ふごう なし", "unsigned"))}{Gap}{(s.Timed ? Seconds(s.LengthSeconds) : J("じかん せいげん なし", "untimed"))}";

    /// <summary>The notation's caption: it is the read direction's only, the switches of a write being bits anyway.</summary>
    public string NotationCaption(DrillDirection d) => d == DrillDirection.Read ? Notation : J("ひょうき（よむ ときだけ）", "Notation (read only)");

    private string Gap => J("・", ", ");

    public string Practice(DrillSetting s) => J($"にがて れんしゅう・{Summary(s)}", $"Practice of weak values: {Summary(s)}");

    public string StatsTitle => J("ドリルの せいせき", "Drill statistics");
    public string StatsOpener => J("ドリル", "Drills");
    public string NoDrills => J("まだ ドリルの こたえが ありません。\nモードの えらぶ がめんの「じゆう ドリル」から あそべます。", "No drill answers yet.\nPlay one from the free drill under the modes.");
    public string PractiseThese => J("にがてを れんしゅう", "Practise these");
    public string Close => J("とじる", "Close");
    /// <summary>
    /// Each cell covers 2 to the power of shift neighbouring values: a shift of 0 is one value a
    /// cell, a shift of 3 is 1 &lt;&lt; 3 = 8.
    /// </summary>
    public string CellsOf(int width, int shift) => shift == 0
        ? J($"{width}ビット・1ますに 1つの かず", $"{width} bits, one value a cell")
        : J($"{width}ビット・1ますに {1 << shift}こ の かず", $"{width} bits, {1 << shift} values a cell");

    public string Values(DrillSetting s) => J(
        $"かず: {Number(s.LowestValue)} 〜 {Number(s.HighestValue)}",
        $"Values: {Number(s.LowestValue)} to {Number(s.HighestValue)}");

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public string Best(DrillScore? best, bool timed)
    {
        // A missing score and one that does not count for this kind of drill read the same. The
        // untimed text adds the minimum number of answers, so the player learns why a short drill
        // left no best.
        if (best == null || !best.Counts(timed)) return timed ? J("ベスト: まだ なし", "Best: none yet")
            : J($"ベスト: まだ なし（{DrillScore.UntimedMinimum}もん いじょうで きろく）", $"Best: none yet (kept from {DrillScore.UntimedMinimum} answers)");
        // A timed best is a number of correct answers, where more is better; an untimed best is
        // the time per answer, where less is better.
        return timed
            ? J($"ベスト: {best.Correct}もん", $"Best: {best.Correct} correct")
            : J($"ベスト: 1もん {PerAnswer(best)}", $"Best: {PerAnswer(best)} per answer");
    }

    /// <summary>
    /// Milliseconds become seconds with two decimals: 1850 gives "1.85 s".
    /// </summary>
    private string PerAnswer(DrillScore s) =>
        (s.MsPerAnswer / 1000.0).ToString("0.00", CultureInfo.InvariantCulture) + J("びょう", " s");

    public string Count(int number, int correct) => J($"{number}もんめ　せいかい {correct}", $"Q {number}   ✓ {correct}");

    public static string Clock(float seconds, bool countdown)
    {
        // The fraction is cut off, not rounded, and a clock that has run below zero shows 0. A
        // countdown at 59.9 shows "59"; counting up, 75.8 shows "1:15".
        int s = Math.Max(0, (int)seconds);
        return countdown ? s.ToString(CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>
    /// WriteVerdict lists places lowest first; they are reversed here so that they read like
    /// written bits, highest on the left. Places 0 and 3 become "3, 0". Reverse yields a new
    /// sequence and leaves the caller's list as it was.
    /// </summary>
    public string WrongBits(IReadOnlyList<int> places) => J("ちがう ビット: ", "Wrong bits: ")
        + string.Join(", ", places.Reverse().Select(p => p.ToString(CultureInfo.InvariantCulture)));

    public string Correct(int n) => J($"せいかい　{n}", $"Correct   {n}");

    public string Time(int ms)
    {
        // Part seconds are dropped: 125900 ms is 125 s, shown as 2 min 5 s.
        int s = ms / 1000;
        return J($"じかん　{s / 60}ふん {s % 60}びょう", $"Time   {s / 60} min {s % 60} s");
    }

    /// <summary>
    /// The share runs from 0 to 1. Math.Round takes an exact half to the even number, so 0.625
    /// shows as 62%, and 0.996 shows as 100%.
    /// </summary>
    public string Accuracy(double share) => J("せいかいりつ　", "Accuracy   ")
        + Math.Round(share * 100).ToString(CultureInfo.InvariantCulture) + "%";
}
