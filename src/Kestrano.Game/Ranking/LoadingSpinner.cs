using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>Turns the loading cover's ring while the cover is up, so a slow store does not look like a hang.</summary>
public sealed class LoadingSpinner : Component
{
    public SceneObject? Cover;
    public float DegreesPerSecond = 300f;

    private float _angle;

    protected override void Update()
    {
        if (Cover == null || Cover.Transform.LocalScale.X == 0f) return;
        _angle = (_angle - DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalEulerAngles = new Vector3(0, 0, _angle);
    }
}
