using System.Collections;
using System.Numerics;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// The challenge result: a timed reveal of the result, the record check (stored the moment it is beaten), the
/// shortfall otherwise, the buttons, the result music, the review prompt's chance and a sibling-product button.
/// </summary>
public sealed class EndText : GameBehaviour, IChallengeResult
{
    public static readonly Color AnswerShown = new(1, 1, 1, 1);

    public RichLabel? FinishText;
    public RichLabel? ResultText;
    public Label? LevelText;
    public SceneObject? Zenmon;
    public Label? Answer;
    public RichLabel? NewRecordText;
    public RichLabel? NoHiSText1;
    public RichLabel? NoHiSText2;
    public string? NoHis1;
    public string? NoHis2;
    public SceneObject? Button1;
    public SceneObject? Button2;
    public SceneObject? Button3;
    public SceneObject? Button4;
    public SceneObject? RetryButton;
    public SceneObject? ReturnButton;
    public bool ClickFlg;
    public ReviewScript? _ReviewScript;
    public Template? Obj;
    public SceneObject? LoadingPanel;

    public FinishedChallenge? Finished { get; set; }

    /// <summary>Called once by the flow after it has shown the result panel.</summary>
    public void ChallengeEndStart()
    {
        MasterData.GameCounter++;
        HiScoreText();
        StartRoutine(CoEndText());
    }

    public static string? LevelLine(int level) => level switch
    {
        0 => "LEVEL：Easy",
        1 => "LEVEL：Normal",
        2 => "LEVEL：Hard",
        3 => "LEVEL：Extra",
        _ => null,
    };

    // Taken before the record check, so the shortfall is always against the record as it stood before this game.
    private void HiScoreText()
    {
        if (HighScores.Of(MasterData, MasterData.Level) is not { } record) return;
        int n = record - MasterData.AnswerCount + 1;
        if (Services.Get<IPlatform>().IsJapanese)
        {
            NoHis1 = "記録更新まで";
            NoHis2 = "あと" + n + "問でした..";
        }
        else
        {
            NoHis1 = "It was record update";
            NoHis2 = "in " + n + " more questions.";
        }
    }

    private bool HiscoreCheck()
    {
        Services.TryGet<PendingRecord>()?.Settle();
        return HighScores.CheckAndWrite(MasterData, Services.Get<IKeyValueStore>());
    }

    private IEnumerator CoEndText()
    {
        yield return new WaitForSeconds(1f);
        FinishText?.TweenScramble("Finish", 0.5f);
        yield return new WaitForSeconds(1f);
        if (FinishText != null) FinishText.Text = string.Empty;
        yield return new WaitForSeconds(1.5f);
        ResultText?.TweenScramble("Result", 0.5f);
        yield return new WaitForSeconds(1.5f);
        if (ResultText != null) ResultText.Text = string.Empty;
        yield return new WaitForSeconds(1.5f);
        if (LevelLine(MasterData.Level) is { } line && LevelText != null) LevelText.Text = line;
        if (Answer != null) Answer.Color = AnswerShown;
        yield return new WaitForSeconds(1f);
        Zenmon?.SetActive(true);
        yield return new WaitForSeconds(0.5f);
        Engine.SoundManager?.TrumpetSound();
        yield return new WaitForSeconds(1.5f);
        if (HiscoreCheck())
        {
            NewRecordText?.TweenScramble("New Record!!", 1f);
            yield return new WaitForSeconds(2f);
        }
        else
        {
            NoHiSText1?.TweenScramble(NoHis1 ?? string.Empty, 0.5f);
            yield return new WaitForSeconds(0.5f);
            NoHiSText2?.TweenScramble(NoHis2 ?? string.Empty, 0.5f);
            yield return new WaitForSeconds(2f);
        }
        RevealButtons();
        yield return new WaitForSeconds(1f);
        Engine.SoundManager?.EndSound();
        yield return new WaitForSeconds(0.5f);
        _ReviewScript?.ReviewCheck();
        ButtonSet();
    }

    private void RevealButtons()
    {
        foreach (var b in new[] { Button1, Button2, Button3, Button4 })
            b?.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        ButtonReveal.Spring(RetryButton);
        ButtonReveal.Spring(ReturnButton);
    }

    private void ButtonSet() => Obj = SiblingButtonPlacer.Place(this) ?? Obj;

    public void RetryClick()
    {
        if (LeaveRequest.Retry(Engine, ref ClickFlg)) AdSoundOff();
    }

    public void ReturnClick()
    {
        if (LeaveRequest.Return(Engine, ref ClickFlg)) AdSoundOff();
    }

    // The advert's silence ends with the leave; the reload starts in the background, so the order is not heard.
    protected override void Update()
    {
        if (LeaveRequest.LeaveWhenClear(Engine, ref ClickFlg, LoadingPanel)) AdSoundOn();
    }

    private void AdSoundOff() => SetSound(false);

    private void AdSoundOn() => SetSound(true);

    // A channel the player switched off is left alone both ways.
    private void SetSound(bool on)
    {
        if (MasterData.Bgm) Engine.SoundManager?.SoundOn(on);
        if (MasterData.Effect) Engine.EfectSound?.SoundOn(on);
    }
}
