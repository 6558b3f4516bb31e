using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>A quick shrink to 0.6 from whatever size the object starts at.</summary>
public sealed class SizeDown : Component
{
    public static readonly Vector3 TargetScale = new(0.6f, 0.6f, 0f);

    protected override void Start() => SceneObject.TweenScale(TargetScale, 0.15f);
}
