using Kestrano.Game.Platform;

namespace Kestrano.Desktop.Hosting;

/// <summary>
/// The player's Quit, taken between frames: the window's loop (and the headless one) ends as it does when the
/// window is closed, and the session shuts down on the same path.
/// </summary>
public sealed class QuitRequest : IQuit
{
    private volatile bool _requested;

    public bool Requested => _requested;

    public void Quit() => _requested = true;
}
