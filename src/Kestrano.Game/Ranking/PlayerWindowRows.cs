using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// Draws the rows of a board's player window from the top down: rows above the player that a fill left empty
/// (the player ranks near the top, or has no score) take no room, so no empty band opens under the caption. The
/// rows keep their labels; only where they are drawn changes, and the player's highlight follows row 5.
/// </summary>
public sealed class PlayerWindowRows : Component
{
    public Label[] Numbers = [];
    public Label[] Names = [];
    public Label[] Scores = [];
    public SceneObject? PlayerRow;
    public float TopY;
    public float Step;

    private int _skipped = -1;

    protected override void Update()
    {
        if (Names.Length != 9 || Numbers.Length != 9 || Scores.Length != 9) return;
        int skipped = 0;
        while (skipped < 4 && Names[skipped].Text.Length == 0 && Numbers[skipped].Text.Length == 0) skipped++;
        if (skipped == _skipped) return;
        _skipped = skipped;
        for (int row = 0; row < 9; row++)
        {
            float y = TopY - (row < skipped ? row : row - skipped) * Step;
            Place(Numbers[row], y);
            Place(Names[row], y);
            Place(Scores[row], y);
        }
        if (PlayerRow != null) PlayerRow.Transform.LocalPosition = PlayerRow.Transform.LocalPosition with { Y = TopY - (4 - skipped) * Step };
    }

    private static void Place(Label label, float y)
    {
        var t = label.SceneObject.Transform;
        t.LocalPosition = t.LocalPosition with { Y = y };
    }
}
