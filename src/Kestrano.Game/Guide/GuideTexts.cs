/*
 * Builds the strings the guide card shows, in Japanese or English by a flag passed on each call.
 * The step texts set computed numbers into fixed sentences: Places embeds the list from Weights,
 * Sum the line from Addition. Nothing is kept between calls, so the caller must pass the same
 * value and place count to texts that belong together.
 */
using System.Globalization;
using System.Text;

namespace Kestrano.Game.Guide;

/// <summary>The guide's words in both languages, and the sums it shows for the value asked.</summary>
public static class GuideTexts
{
    public static string Title(bool ja) => ja ? "あそびかた" : "How to play";

    public static string Places(bool ja, int places) => ja
        ? $"うえの すうじは 2しんすう。 けたの おもさは みぎから {Weights(places, ", ")} と 2ばいずつ ふえます。"
        : $"The digits are a binary number. Each place is worth twice the one to its right: {Weights(places, ", ")} from the right.";

    public static string Sum(bool ja, int value, int places) => ja
        ? $"1 の けたを たすと こたえです。\n{Addition(value, places)}"
        : $"Add the places that show a 1: that is the answer.\n{Addition(value, places)}";

    /// <summary>
    /// A key of 0 means no numbered coin was found for the value, and the sentence then leaves the
    /// key out; real keys count from 1.
    /// </summary>
    public static string Tap(bool ja, int value, int key) => key > 0
        ? ja ? $"{Number(value)} の コインを タップ（キー {Number(key)}）" : $"Tap the coin {Number(value)} (or press {Number(key)})"
        : ja ? $"{Number(value)} の コインを タップ" : $"Tap the coin {Number(value)}";

    public static string Next(bool ja) => ja ? "つぎへ" : "Next";

    public static string Skip(bool ja) => ja ? "スキップ" : "Skip";

    /// <summary>"1, 2, 4, 8" for four places: the weights from the right.</summary>
    public static string Weights(int places, string separator)
    {
        var sb = new StringBuilder();
        for (int p = 0; p < places; p++)
        {
            if (p > 0) sb.Append(separator);
            sb.Append(Number(1 << p));
        }
        return sb.ToString();
    }

    /// <summary>"16 + 4 + 1 = 21": the places of the value's ones, from the left, and their sum.</summary>
    public static string Addition(int value, int places)
    {
        var sb = new StringBuilder();
        for (int p = places - 1; p >= 0; p--)
        {
            if (((value >> p) & 1) == 0) continue;
            // Tests the text so far rather than p, because the leading places may be zeros: 5 over
            // four places skips 8 and starts at 4, giving "4 + 1 = 5".
            if (sb.Length > 0) sb.Append(" + ");
            sb.Append(Number(1 << p));
        }
        return sb.Append(" = ").Append(Number(value)).ToString();
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
