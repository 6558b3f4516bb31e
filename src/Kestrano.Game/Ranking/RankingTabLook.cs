/*
 * Compares the window's current board with the last one painted on each update, and recolours the
 * four tabs and their captions when it has changed.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>Lights the tab of the board the ranking window shows.</summary>
public sealed class RankingTabLook : Component
{
    public NCMBRanking? Window;
    public ImageWidget? EasyTab;
    public ImageWidget? NormalTab;
    public ImageWidget? HardTab;
    public ImageWidget? ExtraTab;
    public Color Selected;
    public Color Normal;
    public Color SelectedText;
    public Color NormalText;

    private TitleNcmbRankingScript? _shown;
    /// <summary>
    /// Needed for the first paint: with no board chosen yet, the current board and _shown are both
    /// null and would count as unchanged.
    /// </summary>
    private bool _painted;

    protected override void Update()
    {
        if (Window == null) return;
        var board = Window.ThisRankingBoard;
        if (_painted && ReferenceEquals(board, _shown)) return;
        _shown = board;
        _painted = true;
        // The null check keeps a tab dark when neither a current board nor that tab's board is
        // set, as null would equal null.
        Paint(EasyTab, board != null && board == Window.RankingBoard_Easy);
        Paint(NormalTab, board != null && board == Window.RankingBoard_Normal);
        Paint(HardTab, board != null && board == Window.RankingBoard_Hard);
        Paint(ExtraTab, board != null && board == Window.RankingBoard_Extra);
    }

    private void Paint(ImageWidget? tab, bool selected)
    {
        if (tab == null) return;
        tab.Color = selected ? Selected : Normal;
        foreach (var child in tab.SceneObject.Children)
            if (child.GetComponent<Label>() is { } caption) caption.Color = selected ? SelectedText : NormalText;
    }
}
