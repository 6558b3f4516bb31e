namespace Kestrano.Desktop.Window;

/// <summary>
/// The primary button's presses and releases taken from the system itself, each one as it happened, where
/// raylib only keeps the button's state once a frame.
/// </summary>
internal interface IButtonEventSource : IDisposable
{
    /// <summary>False once the source has stopped (its connection closed); raylib's polling takes over then.</summary>
    bool Active { get; }

    ButtonEventRing Events { get; }
}
