namespace Kestrano.Ranking;

/// <summary>The four ranking classes, one per level, and the check that a class name is one of them.</summary>
public static class RankingClasses
{
    public const string Easy = "HiScore_Easy";
    public const string Normal = "HiScore_Normal";
    public const string Hard = "HiScore_Hard";
    public const string Extra = "HiScore_Extra";

    /// <summary>The classes in level order (0 Easy to 3 Extra).</summary>
    public static IReadOnlyList<string> All { get; } = [Easy, Normal, Hard, Extra];

    /// <summary>Exact, case-sensitive match against the four names.</summary>
    public static bool IsKnown(string? className) =>
        className is Easy or Normal or Hard or Extra;

    /// <summary>The class of a level 0 to 3, or null for any other level.</summary>
    public static string? ForLevel(int level) =>
        level is >= 0 and <= 3 ? All[level] : null;

    /// <summary>Throws <see cref="RankingException"/> (Invalid) unless the name is one of the four.</summary>
    public static void Validate(string? className)
    {
        if (!IsKnown(className))
            throw new RankingException(RankingErrorKind.Invalid, "Unknown ranking class.");
    }
}
