namespace Kestrano.Game.Core;

/// <summary>
/// The flags the question loop, the answer slot and the tile spawner hand each other, and the answer slot's
/// combo timer. The game names them after their owners (<c>GameMg.Move</c>, <c>GoButton.ComboTimer</c>); they
/// belong to the engine, not to the loop's component, because they outlive a reload of the scene as the record
/// does.
/// </summary>
public sealed class QuestionFlags
{
    /// <summary>The value of the open question.</summary>
    public int AnserTrue;

    /// <summary>A question is open: the tiles may be tapped and the clocks run.</summary>
    public bool Move;

    /// <summary>A correct answer was just given; the loop clears the digits.</summary>
    public bool Seikai;

    /// <summary>The answered question's tiles go and the next question follows.</summary>
    public bool Next;

    /// <summary>Quick correct answers in a row.</summary>
    public int ComboCNT;

    /// <summary>Seconds since the open question's tiles appeared (the answer slot's combo timer).</summary>
    public float ComboTimer;
}
