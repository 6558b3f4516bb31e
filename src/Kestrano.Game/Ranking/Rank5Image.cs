using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// The mark of one row of a board's top five: a gold, silver or bronze medal for ranks 1 to 3, the rank digit for
/// 4 and 5. Ties can put any mark on any of these rows.
/// </summary>
public sealed class Rank5Image : Component
{
    private static readonly Vector3 Shown = new(1, 1, 1);
    private static readonly Vector3 Hidden = new(0, 1, 1);

    public Label? text;
    public SceneObject? Gold;
    public SceneObject? GoldLine;
    public SceneObject? Silver;
    public SceneObject? SilverLine;
    public SceneObject? Bronze;
    public SceneObject? BronzeLine;

    public void RankSet(int Rank)
    {
        switch (Rank)
        {
            case 1:
                SetText(string.Empty);
                ShowMedals(gold: true, silver: false, bronze: false);
                break;
            case 2:
                SetText(string.Empty);
                ShowMedals(gold: false, silver: true, bronze: false);
                break;
            case 3:
                SetText(string.Empty);
                ShowMedals(gold: false, silver: false, bronze: true);
                break;
            case 4:
            case 5:
                // A digit over a medal left from an earlier fill would read as two ranks at once.
                SetText(Rank == 4 ? "4" : "5");
                ShowMedals(gold: false, silver: false, bronze: false);
                break;
        }
    }

    /// <summary>No record on this row: neither a medal nor a digit.</summary>
    public void Clear()
    {
        SetText(string.Empty);
        ShowMedals(gold: false, silver: false, bronze: false);
    }

    private void SetText(string value)
    {
        if (text != null) text.Text = value;
    }

    private void ShowMedals(bool gold, bool silver, bool bronze)
    {
        Show(Gold, gold);
        Show(GoldLine, gold);
        Show(Silver, silver);
        Show(SilverLine, silver);
        Show(Bronze, bronze);
        Show(BronzeLine, bronze);
    }

    private static void Show(SceneObject? part, bool shown)
    {
        if (part != null) part.TweenScale(shown ? Shown : Hidden, 0f);
    }
}
