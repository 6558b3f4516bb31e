using System.Globalization;

namespace Kestrano.Verification;

/// <summary>
/// A replay can be valid and still not a person's: a correct tap sooner after its tiles appeared than anyone
/// reads six bits and finds the tile, or a median that fast, is refused.
/// </summary>
public static class HumanFloor
{
    /// <summary>Why the correct taps are too fast for a person at the easiest level, or null.</summary>
    public static string? Check(IReadOnlyList<float> correctTapSeconds, VerificationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return Check(correctTapSeconds, options.MinTapMilliseconds, options.MinMedianTapMilliseconds);
    }

    /// <summary>Why the correct taps are too fast for a person, under these floors (milliseconds), or null.</summary>
    public static string? Check(IReadOnlyList<float> correctTapSeconds, int minTapMilliseconds, int minMedianTapMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(correctTapSeconds);
        if (correctTapSeconds.Count == 0) return null;
        double floor = minTapMilliseconds / 1000.0;
        for (int i = 0; i < correctTapSeconds.Count; i++)
        {
            if (correctTapSeconds[i] < floor)
                return string.Create(CultureInfo.InvariantCulture,
                    $"correct answer {i + 1} came {correctTapSeconds[i] * 1000:0} ms after its tiles appeared, under the human floor of {minTapMilliseconds} ms");
        }
        var sorted = correctTapSeconds.Order().ToArray();
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
        if (median * 1000 < minMedianTapMilliseconds)
            return string.Create(CultureInfo.InvariantCulture,
                $"the correct answers' median time is {median * 1000:0} ms, under the human floor of {minMedianTapMilliseconds} ms");
        return null;
    }
}
