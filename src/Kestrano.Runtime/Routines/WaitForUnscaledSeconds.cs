namespace Kestrano.Runtime;

/// <summary>Yielded by a timed routine to wait real seconds, also while the game is paused.</summary>
public sealed class WaitForUnscaledSeconds
{
    public WaitForUnscaledSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
