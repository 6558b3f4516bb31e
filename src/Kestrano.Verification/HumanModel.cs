using System.Globalization;

namespace Kestrano.Verification;

/// <summary>
/// How people answer the game's question (read three to six binary digits, find the one tile of six that shows
/// the value, tap it), as the reaction-time literature describes such choices: no answer sooner than a reading and
/// a choice take (a floor that rises with each digit to read), and times that scatter widely and skew to the slow
/// side (an ex-Gaussian shape), never gathering on a few fixed delays. A run whose correct answers break any of
/// this was not played by a person's hand. The sources and the figures are in the README ("The human model").
/// </summary>
public static class HumanModel
{
    /// <summary>The shape checks need this many correct answers; a shorter run is judged by its floors only.</summary>
    public const int ShapeAnswers = 12;

    /// <summary>A person's middle half of answer times is wider than this (milliseconds): even a practised player's spread is.</summary>
    public const double MinSpreadMilliseconds = 80;

    /// <summary>At most this share of a person's correct answers falls on the three most frequent frame counts.</summary>
    public const double MaxRepeatedShare = 0.5;

    /// <summary>Milliseconds each further binary digit to read adds to the single-answer floor.</summary>
    public const int TapFloorPerDigit = 10;

    /// <summary>Milliseconds each further binary digit to read adds to the median's floor.</summary>
    public const int MedianFloorPerDigit = 25;

    /// <summary>The floor of a single correct answer at the level (0 Easy, three digits, to 3 Extra, six).</summary>
    public static int TapFloorMilliseconds(int level, VerificationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.MinTapMilliseconds + TapFloorPerDigit * Math.Clamp(level, 0, 3);
    }

    /// <summary>The floor of the correct answers' median at the level.</summary>
    public static int MedianFloorMilliseconds(int level, VerificationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.MinMedianTapMilliseconds + MedianFloorPerDigit * Math.Clamp(level, 0, 3);
    }

    /// <summary>Why the correct answers' times at the level are not a person's, or null.</summary>
    public static string? Check(IReadOnlyList<float> correctTapSeconds, int level, VerificationOptions options)
    {
        ArgumentNullException.ThrowIfNull(correctTapSeconds);
        ArgumentNullException.ThrowIfNull(options);
        if (HumanFloor.Check(correctTapSeconds, TapFloorMilliseconds(level, options), MedianFloorMilliseconds(level, options)) is { } floor) return floor;
        int n = correctTapSeconds.Count;
        if (n < ShapeAnswers) return null;
        var frames = new int[n];
        for (int i = 0; i < n; i++) frames[i] = (int)Math.Round(correctTapSeconds[i] * 60.0);
        // The game measures in frames of 1/60 s: a program's fixed delays land on the same few frame counts.
        var common = frames.GroupBy(f => f).Select(g => (Frames: g.Key, Count: g.Count())).OrderByDescending(g => g.Count).ThenBy(g => g.Frames).Take(3).ToList();
        int repeated = common.Sum(g => g.Count);
        if (repeated > MaxRepeatedShare * n)
            return string.Create(CultureInfo.InvariantCulture,
                $"{repeated} of the {n} correct answers came after one of {common.Count} delays ({string.Join(", ", common.Select(g => $"{g.Frames * 1000 / 60} ms"))}), and a person's times do not repeat so");
        var sorted = correctTapSeconds.Order().ToArray();
        double spread = (Quantile(sorted, 0.75) - Quantile(sorted, 0.25)) * 1000;
        if (spread < MinSpreadMilliseconds)
            return string.Create(CultureInfo.InvariantCulture,
                $"the middle half of the correct answers' times spans {spread:0} ms, narrower than the {MinSpreadMilliseconds:0} ms a person's spans");
        return null;
    }

    private static double Quantile(float[] sorted, double q)
    {
        double at = q * (sorted.Length - 1);
        int low = (int)Math.Floor(at);
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }
}
