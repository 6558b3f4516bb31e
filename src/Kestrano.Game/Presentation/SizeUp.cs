using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Presentation;

/// <summary>
/// Pulls the object towards a size of its own, drawn once between 0.42 and 0.54, closing a fixed share of the gap
/// every physics step, so objects started together settle at different sizes.
/// </summary>
public sealed class SizeUp : Component
{
    private Vector2 TargetSize;
    private float sokudo;
    private float Size;

    /// <summary>The factor this object drew (0.7 to 0.9).</summary>
    public float SizeFactor => Size;

    protected override void Start()
    {
        TargetSize = new Vector2(0.6f, 0.6f);
        sokudo = 20f;
        Size = Random.Range(0.7f, 0.9f);
    }

    protected override void FixedUpdate()
    {
        var target = new Vector3(TargetSize.X * Size, TargetSize.Y * Size, 0f);
        float t = MathF.Min(1f, sokudo * GameTime.FixedDeltaTime);
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, target, t);
    }
}
