using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// Loops the fill of every shown mark when the next question is asked, so the ring of the last answer leaves the
/// slot before the new tiles come and an empty or wrong slot never looks answered. The marks themselves stay
/// piled up under the spawner; only their rings are reset and hidden, the way a looped fill does it.
/// </summary>
public sealed class MaruLoop : GameBehaviour
{
    private bool _questionOpen;

    protected override void Update()
    {
        bool open = GameMg.Move;
        if (open && !_questionOpen) LoopShownRings();
        _questionOpen = open;
    }

    private void LoopShownRings()
    {
        var marks = SceneObject.Children;
        for (int i = 0; i < marks.Count; i++)
        {
            // A ring already looped has switched its fill object off and stays as it is.
            var fill = marks[i].GetComponentInChildren<FIllAmountScript>();
            if (fill != null && fill.SceneObject.ActiveSelf) fill.Loop = true;
        }
    }
}
