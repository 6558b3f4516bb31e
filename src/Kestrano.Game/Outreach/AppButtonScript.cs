using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>A card advertising one of our other games. It slides down into place and opens its store page when pressed.</summary>
public sealed class AppButtonScript : Component
{
    public static readonly Vector3 RestingPlace = new(0, 255, 0);

    public string Link = "";

    protected override void Start() => SceneObject.TweenLocalMove(RestingPlace, 1f);

    public void Onclick() => Services.Get<IPlatform>().OpenUrl(Link);
}
