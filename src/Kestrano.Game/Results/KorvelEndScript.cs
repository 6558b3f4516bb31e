/*
 * Runs the result of a training game. KorvelEndStart counts the game, writes the time into the two
 * labels and starts a coroutine that reveals the parts one after another, the buttons near the
 * end. A press on retry or return only records the request through LeaveRequest; Update checks for
 * it every frame and has the loading panel reload the scene once no interstitial stands in the
 * way.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// The training result: the answers given and the time spent as minutes and seconds, then retry and return, the
/// review prompt's chance and a sibling-product button.
/// </summary>
public sealed class KorvelEndScript : GameBehaviour
{
    public static readonly Vector3 TimeShown = new(0.5f, 0.5f, 1f);

    public SceneObject? Zenmon;
    public Label? MinText;
    public Label? SecText;
    public SceneObject? RetryButton;
    public SceneObject? ReturnButton;
    public bool ClickFlg;
    public ReviewScript? _ReviewScript;
    public Template? Obj;
    public SceneObject? LoadingPanel;

    public void KorvelEndStart()
    {
        // Each call counts another game, so this must run once per training.
        MasterData.GameCounter++;
        var (minutes, seconds) = Split(MasterData.KorvelTimer);
        if (SecText != null) SecText.Text = seconds.ToString(CultureInfo.InvariantCulture);
        if (MinText != null) MinText.Text = minutes.ToString(CultureInfo.InvariantCulture);
        StartRoutine(CoEndtext());
    }

    /// <summary>Whole minutes and the seconds left over (0 to 59); there is no hour field.</summary>
    public static (long Minutes, int Seconds) Split(float t)
    {
        // For 125.7 the remainder is 5.7, which gives 5 seconds and 2 minutes; the cast drops the
        // fraction, so 59.9 shows as 59 and not 60.
        float r = t % 60f;
        int seconds = (int)r;
        // The difference should be a multiple of 60; rounding keeps a tiny float error from
        // turning 2 minutes into 1, as a bare cast could.
        long minutes = (long)MathF.Round((t - r) / 60f);
        return (minutes, seconds);
    }

    private IEnumerator CoEndtext()
    {
        Engine.SoundManager?.ChimeOffSound();
        yield return new WaitForSeconds(0.3f);
        Zenmon?.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        MinText?.SceneObject.TweenScale(TimeShown, 0.3f);
        yield return new WaitForSeconds(0.3f);
        SecText?.SceneObject.TweenScale(TimeShown, 0.3f);
        yield return new WaitForSeconds(0.3f);
        ButtonReveal.Spring(RetryButton);
        ButtonReveal.Spring(ReturnButton);
        yield return new WaitForSeconds(0.5f);
        _ReviewScript?.ReviewCheck();
        ButtonSet();
    }

    /// <summary>
    /// When Place returns null, Obj keeps what it held.
    /// </summary>
    private void ButtonSet() => Obj = SiblingButtonPlacer.Place(this) ?? Obj;

    public void RetryClick() => LeaveRequest.Retry(Engine, ref ClickFlg);

    public void ReturnClick() => LeaveRequest.Return(Engine, ref ClickFlg);

    protected override void Update() => LeaveRequest.LeaveWhenClear(Engine, ref ClickFlg, LoadingPanel);
}
