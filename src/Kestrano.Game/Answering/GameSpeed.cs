using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>Sets the frame rate of play: 60 frames a second, or 30 on a slow machine.</summary>
public sealed class GameSpeed : Component
{
    public bool speed_ON = true;

    protected override void Start() => Time.TargetFrameRate = speed_ON ? 60 : 30;
}
