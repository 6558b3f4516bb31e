using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>The spring of the retry and return buttons: a tall stretch that settles to normal height.</summary>
public static class ButtonReveal
{
    public static readonly Vector3 Stretched = new(1, 10, 0);
    public static readonly Vector3 Settled = new(1, 1, 0);

    public static void Spring(SceneObject? button)
    {
        if (button == null) return;
        button.TweenScale(Stretched, 0f).OnComplete(() => button.TweenScale(Settled, 0.4f).SetEase(Ease.OutBack));
    }
}
