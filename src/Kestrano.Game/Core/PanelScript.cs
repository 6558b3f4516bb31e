using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>
/// Shows and hides its panel by horizontal scale. The tweens run on real time so panels still switch while the
/// game is paused. A panel takes presses only once it stands fully shown: a quick second click must not land on
/// the panel sliding in under the pointer, nor on the one sliding out.
/// </summary>
public sealed class PanelScript : Component, IPressGate
{
    public static readonly Vector3 Shown = new(1, 1, 1);
    public static readonly Vector3 Hidden = new(0, 1, 1);

    public bool IsShown => Transform.LocalScale.X != 0f;

    public bool TakesPressesNow => Transform.LocalScale.X == 1f && !Engine.Tweens.IsScaling(SceneObject);

    public bool OpensSoon => Engine.Tweens.LastScaleTarget(SceneObject) == Shown;

    public void PanelOn() => SceneObject.TweenScale(Shown, 0.2f).SetUnscaled();
    public void PanelOff() => SceneObject.TweenScale(Hidden, 0.2f).SetUnscaled();
    public void PanelOnSoon() => SceneObject.TweenScale(Shown, 0f).SetUnscaled();
    public void PanelOffSoon() => SceneObject.TweenScale(Hidden, 0f).SetUnscaled();

    /// <summary>
    /// Hides a screen's panel, then takes the screen out of the scene once it is hidden, unless it was opened
    /// again meanwhile (<paramref name="stillClosed"/> false by then).
    /// </summary>
    public static void FoldAway(SceneObject panel, Func<bool> stillClosed) =>
        panel.TweenScale(Hidden, 0.2f).SetUnscaled().OnComplete(() =>
        {
            if (stillClosed()) panel.SetActive(false);
        });
}
