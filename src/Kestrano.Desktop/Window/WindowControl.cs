using Kestrano.Game.Platform;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The game's handle on the window. A key only asks; the host switches between frames, where no drawing is under
/// way, and two asks within one frame cancel out as two presses would.
/// </summary>
internal sealed class WindowControl : IWindowControl
{
    private bool _requested;

    public bool IsFullscreen { get; set; }

    public void ToggleFullscreen() => _requested = !_requested;

    public bool TakeRequest()
    {
        bool r = _requested;
        _requested = false;
        return r;
    }
}
