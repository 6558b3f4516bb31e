namespace Kestrano.Game.Ranking;

/// <summary>
/// The one line the game says when the ranking refuses every score from this computer (its operator banned this
/// installation): not a network failure and not the name, so the player is neither told to try again nor to pick
/// another name.
/// </summary>
public static class BanTexts
{
    public const string Japanese = "このパソコンからはランキングに登録できません。";
    public const string English = "This ranking no longer takes scores from this computer.";

    /// <summary>The order the information dialog keeps while it shows the line.</summary>
    public const string Order = "Banned";

    public static string For(bool japanese) => japanese ? Japanese : English;
}
