using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>Makes its label pulse between its own alpha and 0.1, there and back every 3 s, for as long as it lives.</summary>
public sealed class FlashingText : Component
{
    protected override void Start() => SceneObject.GetComponent<Label>()?.TweenAlpha(0.1f, 1.5f).SetLoops(-1, LoopType.Yoyo);
}
