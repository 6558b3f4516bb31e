using System.Collections;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Menus;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// The ranking window: four boards, one per level, behind tabs. The first opening in a scene loads all four one
/// after another behind a cover; later openings show them as loaded unless a score was just written.
/// </summary>
public sealed class NCMBRanking : GameBehaviour
{
    private static readonly Vector3 CoverShown = new(1.1f, 1.1f, 1);
    private static readonly Vector3 CoverHidden = new(0, 0, 1);

    public SceneObject? LoadingPanel;
    public SceneObject? RankingPanel;
    public TitleNcmbRankingScript? RankingBoard_Easy;
    public TitleNcmbRankingScript? RankingBoard_Normal;
    public TitleNcmbRankingScript? RankingBoard_Hard;
    public TitleNcmbRankingScript? RankingBoard_Extra;
    public TitleNcmbRankingScript? ThisRankingBoard;
    public bool FirstLoad;

    private bool _loading;

    /// <summary>A loading sequence is running; presses that would start another are ignored until it ends.</summary>
    public bool IsLoading => _loading;

    protected override void Start()
    {
        ThisRankingBoard = RankingBoard_Easy;
        var store = Services.Get<IKeyValueStore>();
        if (store.HasKey(SaveKeys.PlayerName)) MasterData.Name = store.GetString(SaveKeys.PlayerName);
    }

    public void TitleRankingClick()
    {
        if (_loading) return;
        if (FirstLoad)
        {
            WindowOpen();
            return;
        }
        if (Services.Get<IPlatform>().InternetReachable) StartRoutine(RankingDataLord());
        else Engine.InfoScript?.InfoSet("Error");
    }

    public void ChallengeClick(bool NewRecord)
    {
        if (_loading) return;
        switch (MasterData.Level)
        {
            case 0: ThisRankingBoard = RankingBoard_Easy; break;
            case 1: ThisRankingBoard = RankingBoard_Normal; break;
            case 2: ThisRankingBoard = RankingBoard_Hard; break;
            case 3: ThisRankingBoard = RankingBoard_Extra; break;
        }
        if (!Services.Get<IPlatform>().InternetReachable)
        {
            Engine.InfoScript?.InfoSet("Error");
            return;
        }
        if (FirstLoad && !NewRecord)
        {
            WindowOpen();
            return;
        }
        StartRoutine(RankingDataLord());
    }

    public void EasyClick() => SwitchTo(RankingBoard_Easy);
    public void NormalClick() => SwitchTo(RankingBoard_Normal);
    public void HardClick() => SwitchTo(RankingBoard_Hard);
    public void ExtraClick() => SwitchTo(RankingBoard_Extra);

    public void ChangeBoard() => ThisRankingBoard?.OnClick();

    public void WindowClose() => RankingPanel?.TweenScale(new Vector3(0, 1, 1), 0.2f);

    private void SwitchTo(TitleNcmbRankingScript? board)
    {
        ThisRankingBoard?.OnClick();
        ThisRankingBoard = board;
        ChangeBoard();
    }

    private void WindowOpen()
    {
        RankingPanel?.TweenScale(new Vector3(1, 1, 1), 0f);
        RankingBoard_Easy?.WindowClose();
        RankingBoard_Normal?.WindowClose();
        RankingBoard_Hard?.WindowClose();
        RankingBoard_Extra?.WindowClose();
        ThisRankingBoard?.WindowOpen();
    }

    private IEnumerator RankingDataLord()
    {
        _loading = true;
        LoadingPanel?.TweenScale(CoverShown, 0f);
        TitleNcmbRankingScript?[] boards = [RankingBoard_Easy, RankingBoard_Normal, RankingBoard_Hard, RankingBoard_Extra];
        foreach (var board in boards)
        {
            if (board == null) continue;
            yield return board.StartRoutine(board.getScoreRanking());
            if (!board.LoadFlg)
            {
                // The board has shown the network error. The window stays shut, and since the boards are now
                // partly stale the next press loads all four again.
                LoadingPanel?.TweenScale(CoverHidden, 0f);
                FirstLoad = false;
                _loading = false;
                yield break;
            }
        }
        LoadingPanel?.TweenScale(CoverHidden, 0f);
        FirstLoad = true;
        _loading = false;
        WindowOpen();
    }
}
