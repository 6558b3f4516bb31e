using System.Collections;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// A board-side submitter for the Easy, Normal and Hard boards: the first press sends the score under the stored
/// name and shows the level's board, loaded afresh so the new score is on it; later presses toggle the board.
/// Failures go to a label of its own.
/// </summary>
public sealed class NcmbRankingScript : GameBehaviour, IScoreSubmitter
{
    private const string CommunicationFailed = "通信に失敗しました。";

    public string? Name;
    public int score;
    public bool On;
    public SceneObject? RankingBoard_Easy;
    public SceneObject? RankingBoard_Normal;
    public SceneObject? RankingBoard_Hard;
    public SceneObject? ThisRankingBoard;
    public SceneObject? NameInputBoard;
    public string DataBaseName = RankingSchema.Easy;
    public Label? ExceptionText;
    public bool FastScoreBoardOpen = true;

    private bool _busy;

    /// <summary>A submission, or the board load after it, is on its way.</summary>
    public bool IsBusy => _busy;

    public void OnClick()
    {
        if (_busy) return;
        if (On)
        {
            ChangeBoard();
            On = false;
            return;
        }
        if (!FastScoreBoardOpen)
        {
            ChangeBoard();
            On = true;
            return;
        }
        var store = Services.Get<IKeyValueStore>();
        if (store.HasKey(SaveKeys.PlayerName))
        {
            Name = store.GetString(SaveKeys.PlayerName);
            if (BoardOfLevel() is { } board)
            {
                ThisRankingBoard = board;
                saveScoreRanking(Name, MasterData.AnswerCount);
            }
            On = true;
            FastScoreBoardOpen = false;
            return;
        }
        NameInputBoard?.TweenScale(new Vector3(1, 1, 1), 0.2f);
    }

    public void EasyClick() => SwitchTo(RankingBoard_Easy);
    public void NormalClick() => SwitchTo(RankingBoard_Normal);
    public void HardClick() => SwitchTo(RankingBoard_Hard);

    public void ChangeBoard() => ThisRankingBoard?.GetComponent<TitleNcmbRankingScript>()?.OnClick();

    public void saveScoreRanking(string playerName, int score)
    {
        if (_busy) return;
        DataBaseName = RankingSchema.ClassForLevel(MasterData.Level, highestLevel: 2) ?? DataBaseName;
        Name = playerName;
        _busy = true;
        ScoreSubmission.Start(Services.Get<ICloudStore>(), DataBaseName, playerName, score, this);
    }

    private void SwitchTo(SceneObject? board)
    {
        ChangeBoard();
        ThisRankingBoard = board;
        ChangeBoard();
    }

    private SceneObject? BoardOfLevel() => MasterData.Level switch
    {
        0 => RankingBoard_Easy,
        1 => RankingBoard_Normal,
        2 => RankingBoard_Hard,
        _ => null,
    };

    private void getScoreRanking()
    {
        foreach (var b in new[] { RankingBoard_Easy, RankingBoard_Normal, RankingBoard_Hard })
            if (b?.GetComponent<TitleNcmbRankingScript>() is { } s) s.Name = Name;
        if (BoardOfLevel() is { } board && board.GetComponent<TitleNcmbRankingScript>() is { } script)
        {
            ThisRankingBoard = board;
            StartRoutine(LoadThenShow(script));
        }
        else _busy = false;
    }

    /// <summary>Loads the board before turning it into view, so the score just written is on it.</summary>
    private IEnumerator LoadThenShow(TitleNcmbRankingScript board)
    {
        yield return board.StartRoutine(board.getScoreRanking());
        _busy = false;
        // A failed load has shown the network error; a stale board would hide the new score.
        if (board.LoadFlg) board.OnClick();
    }

    private void Exception()
    {
        if (ExceptionText != null) ExceptionText.Text = CommunicationFailed;
    }

    bool IScoreSubmitter.IsGone => SceneObject.IsGone;

    void IScoreSubmitter.FindSucceeded(CloudRecord? first)
    {
        if (ExceptionText != null) ExceptionText.Text = string.Empty;
        if (first != null) Log.Info($"Ranking {DataBaseName}: stored score {first.ReadInt32(RankingSchema.ScoreField)}.");
    }

    void IScoreSubmitter.NothingWritten() => getScoreRanking();

    void IScoreSubmitter.Written() => getScoreRanking();

    void IScoreSubmitter.Failed()
    {
        _busy = false;
        Exception();
    }

    /// <summary>Like a failure, said in its own words; the name is not at fault and stays.</summary>
    void IScoreSubmitter.Banned()
    {
        _busy = false;
        if (ExceptionText != null) ExceptionText.Text = BanTexts.For(Services.Get<IPlatform>().IsJapanese);
    }

    /// <summary>Back to the state before the first press, so that the next press asks for a name.</summary>
    void IScoreSubmitter.NameRefused(bool unusable)
    {
        _busy = false;
        Name = null;
        On = false;
        FastScoreBoardOpen = true;
        KeptName.Forget(MasterData, Services.Get<IKeyValueStore>());
        NameInputBoard?.GetComponent<SaveNameScript>()?.ShowNameRefused(unusable);
        NameInputBoard?.TweenScale(new Vector3(1, 1, 1), 0.2f);
    }
}
