using System.Collections;
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>A delayed pop: after <see cref="Time"/> seconds the object springs to half size.</summary>
public sealed class TextSizeUp : Component
{
    public static readonly Vector3 PoppedScale = new(0.5f, 0.5f, 0f);

    /// <summary>Delay before the pop, in seconds of game time.</summary>
    public new float Time;

    protected override void Start() => StartRoutine(OutBackMotion());

    private IEnumerator OutBackMotion()
    {
        yield return new WaitForSeconds(Time);
        SceneObject.TweenScale(PoppedScale, 0.5f).SetEase(Ease.OutBack);
    }
}
