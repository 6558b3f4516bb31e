namespace Kestrano.Game.Answering;

/// <summary>Hears every value the answer slot judges, so that answers can be kept without the slot knowing how.</summary>
public interface IAnswerObserver
{
    /// <summary>A wrong value dropped into the slot while its question was open.</summary>
    void Wrong(int value);

    /// <summary>
    /// The correct value: <paramref name="seconds"/> of game time since the question's tiles appeared, and the combo
    /// count after this answer was counted.
    /// </summary>
    void Correct(int value, float seconds, int combo);
}
