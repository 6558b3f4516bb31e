namespace Kestrano.Runtime;

/// <summary>Yielded by a timed routine to wait so many seconds of game time (nothing passes while paused).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
