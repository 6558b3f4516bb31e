using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Makes a fresh circle mark swing upright while it grows, overshooting a little at the end.</summary>
public sealed class maruSizeUp : GameBehaviour
{
    private static readonly float[] BoostSpeeds = [0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f];

    /// <summary>The hand-over pause of the boost at the mark's start; the mark's own swing keeps its fixed pace.</summary>
    public float Speed;

    protected override void Start()
    {
        if (MasterData.Boost is >= 0 and < 6) Speed = BoostSpeeds[MasterData.Boost];
        SceneObject.TweenScale(new Vector3(4.5f, 4.5f, 0f), 0.6f).SetEase(Ease.OutBack);
        SceneObject.TweenRotate(Vector3.Zero, 0.6f, RotateMode.Shortest).SetEase(Ease.OutBack);
    }
}
