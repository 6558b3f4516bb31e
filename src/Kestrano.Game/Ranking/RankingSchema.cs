namespace Kestrano.Game.Ranking;

/// <summary>
/// The names the online ranking is stored under: one class per level and two fields per record. Stored data is
/// found only under these exact strings.
/// </summary>
public static class RankingSchema
{
    public const string Easy = "HiScore_Easy";
    public const string Normal = "HiScore_Normal";
    public const string Hard = "HiScore_Hard";
    public const string Extra = "HiScore_Extra";

    public const string NameField = "Name";
    public const string ScoreField = "Score";

    /// <summary>The class of a level from 0 up to <paramref name="highestLevel"/>; null for any other level.</summary>
    public static string? ClassForLevel(int level, int highestLevel = 3) => level > highestLevel ? null : level switch
    {
        0 => Easy,
        1 => Normal,
        2 => Hard,
        3 => Extra,
        _ => null,
    };
}
