namespace Kestrano.Game.Core;

/// <summary>
/// Every key the game keeps in the device's store. Stored data is found only under these exact strings, so the
/// odd spelling of <see cref="Reviewed"/> stays.
/// </summary>
public static class SaveKeys
{
    public const string HiscoreEasy = "KORV2_HISCORE_EASY";
    public const string HiscoreNormal = "KORV2_HISCORE_NORMAL";
    public const string HiscoreHard = "KORV2_HISCORE_HARD";
    public const string HiscoreExtra = "KORV2_HISCORE_EXTRA";
    public const string PlayerName = "KORV2_PLAYER_NAME";
    public const string Reviewed = "KORV2_REVIWED";
    public const string ReviewCounter = "KORV2_REVIEW_COUNTER";

    /// <summary>The cycle the review prompt starts with on a fresh install.</summary>
    public const int DefaultReviewCycle = 2;
}
