namespace Kestrano.Game.Presentation;

/// <summary>
/// A short message for the player in both of the game's languages, shown for a few seconds over whatever is on
/// screen without taking a press. Wrap lines with \n where a line would run long.
/// </summary>
public sealed record Notice(string Japanese, string English)
{
    public string TextFor(bool japanese) => japanese ? Japanese : English;
}
