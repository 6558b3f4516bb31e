namespace Kestrano.Game.Core;

/// <summary>
/// A draw of question values other than the uniform one, for the games that ask for it (practice of weak values).
/// The question loop asks once per game whether it applies; the normal games never get one.
/// </summary>
public interface IQuestionDraw
{
    bool Applies(int level, bool challenge);

    /// <summary>The next value, never <paramref name="previous"/> (0 before the first question).</summary>
    int Next(int previous);
}
