using Kestrano.Names;

namespace Kestrano.Ranking;

/// <summary>
/// Rules for player names and scores, the same in the game's embedded store and on the server, so a name
/// that one accepts the other accepts too.
/// </summary>
public static class RankingValidation
{
    /// <summary>Most user-perceived characters (text elements) in a name.</summary>
    public const int MaxNameTextElements = PlayerNameRule.MaxTextElements;

    /// <summary>Most UTF-16 code units in a name (see <see cref="PlayerNameRule.MaxUtf16Length"/>).</summary>
    public const int MaxNameUtf16Length = PlayerNameRule.MaxUtf16Length;

    /// <summary>
    /// NFC-normalises a player name and checks it by <see cref="PlayerNameRule"/>, the rule the game's name
    /// field and the game's own check follow too.
    /// </summary>
    public static bool TryNormalizeName(string? name, out string normalized, out string error)
    {
        var problem = PlayerNameRule.Check(name, out normalized);
        error = PlayerNameRule.Describe(problem);
        return problem == NameProblem.None;
    }

    /// <summary>The NFC form of a valid name; throws <see cref="RankingException"/> (Invalid) otherwise.</summary>
    public static string NormalizeName(string? name) =>
        TryNormalizeName(name, out var normalized, out var error)
            ? normalized
            : throw new RankingException(RankingErrorKind.Invalid, error);

    public static bool IsValidScore(int score, RankingLimits limits) => score >= 0 && score <= limits.ScoreCap;

    /// <summary>Throws <see cref="RankingException"/> (Invalid) for a score below 0 or above the cap.</summary>
    public static void ValidateScore(int score, RankingLimits limits)
    {
        if (!IsValidScore(score, limits))
            throw new RankingException(RankingErrorKind.Invalid, "The score is out of range.");
    }

    /// <summary>Throws <see cref="RankingException"/> (Invalid) for a negative limit; null means no limit.</summary>
    public static void ValidateLimit(int? limit)
    {
        if (limit < 0)
            throw new RankingException(RankingErrorKind.Invalid, "The limit is negative.");
    }
}
