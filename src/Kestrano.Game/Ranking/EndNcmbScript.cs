using Kestrano.Game.Core;
using Kestrano.Game.Menus;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// The challenge result's ranking button: sends the score to the level's ranking under the registered name (asking
/// for one first), then opens the ranking window. A result is sent once; later presses only open the window.
/// </summary>
public sealed class EndNcmbScript : GameBehaviour, IScoreSubmitter
{
    public string? Name;
    public int score;
    public SceneObject? NameInputPanel;
    public SceneObject? RankingBoard;
    public bool FastScoreBoardOpen = true;
    public string DataBaseName = RankingSchema.Easy;

    /// <summary>The result screen this button sends from; it holds the challenge the flow handed over.</summary>
    public IChallengeResult? Result;

    /// <summary>The line under the result's buttons that says whether the score sent was kept with the seal.</summary>
    public Label? SealText;

    private bool _submitting;

    /// <summary>A find or save is on its way; a second press meanwhile could insert the name twice.</summary>
    public bool IsSubmitting => _submitting;

    public void OnClick()
    {
        if (_submitting) return;
        if (!Services.Get<IPlatform>().InternetReachable)
        {
            Engine.InfoScript?.InfoSet("Error");
            return;
        }
        if (!FastScoreBoardOpen)
        {
            RankingBoardOpen(false);
            return;
        }
        if (MasterData.Name != null) saveScoreRanking(MasterData.Name, MasterData.AnswerCount);
        else NameInputPanel?.GetComponent<PanelScript>()?.PanelOn();
    }

    public void saveScoreRanking(string playerName, int score)
    {
        if (_submitting) return;
        DataBaseName = RankingSchema.ClassForLevel(MasterData.Level) ?? DataBaseName;
        Name = playerName;
        _submitting = true;
        var replay = ReplayOf(score);
        ScoreSubmission.Start(Services.Get<ICloudStore>(), DataBaseName, playerName, score, this, replay,
            Services.TryGet<ChallengeTickets>()?.TicketFor(replay));
    }

    /// <summary>
    /// The replay of the challenge this screen shows: its proof, when it proves the score being sent at the level
    /// being sent to (a correct answer given just before the end counts after it, which the replay cannot show).
    /// </summary>
    private byte[]? ReplayOf(int score) =>
        Result?.Finished is { Replay: { } replay } finished && finished.Score == score && finished.Level == MasterData.Level ? replay : null;

    private void RankingBoardOpen(bool NewRecord)
    {
        RankingBoard?.GetComponent<NCMBRanking>()?.ChallengeClick(NewRecord);
        FastScoreBoardOpen = false;
    }

    bool IScoreSubmitter.IsGone => SceneObject.IsGone;

    void IScoreSubmitter.FindSucceeded(CloudRecord? first) { }

    void IScoreSubmitter.SealKnown(ScoreSeal seal)
    {
        if (SealText != null) SealText.Text = SealTexts.For(seal, Services.Get<IPlatform>().IsJapanese);
    }

    void IScoreSubmitter.NothingWritten()
    {
        _submitting = false;
        RankingBoardOpen(false);
    }

    void IScoreSubmitter.Written()
    {
        _submitting = false;
        RankingBoardOpen(true);
    }

    void IScoreSubmitter.Failed()
    {
        _submitting = false;
        Engine.InfoScript?.InfoSet("Error");
    }

    /// <summary>
    /// Said where the network error is, and kept on the result's seal line once the dialog is closed. The name stays
    /// registered and the button ready: a press after the operator lifts the ban sends the score.
    /// </summary>
    void IScoreSubmitter.Banned()
    {
        _submitting = false;
        var text = BanTexts.For(Services.Get<IPlatform>().IsJapanese);
        if (SealText != null) SealText.Text = text;
        Engine.InfoScript?.InfoShow(BanTexts.Order, text);
    }

    /// <summary>The score stays unsent (<see cref="FastScoreBoardOpen"/> is still true): the next name sends it.</summary>
    void IScoreSubmitter.NameRefused(bool unusable)
    {
        _submitting = false;
        Name = null;
        KeptName.Forget(MasterData, Services.Get<IKeyValueStore>());
        NameInputPanel?.GetComponent<SaveNameScript>()?.ShowNameRefused(unusable);
        NameInputPanel?.GetComponent<PanelScript>()?.PanelOn();
    }
}
