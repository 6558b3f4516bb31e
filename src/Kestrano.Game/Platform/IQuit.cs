namespace Kestrano.Game.Platform;

/// <summary>
/// Ends the game as closing its window does: the host leaves its loop between two frames and shuts down the same
/// way, so whatever is written on the way out is written on a quit too.
/// </summary>
public interface IQuit
{
    void Quit();
}
