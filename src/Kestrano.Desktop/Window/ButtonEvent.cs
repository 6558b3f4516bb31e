namespace Kestrano.Desktop.Window;

/// <summary>
/// A press or release of the primary mouse button as the system reported it, with where the pointer was as
/// fractions of the window's client area (0 at the left and top edge, 1 at the right and bottom edge), so that it
/// maps to render pixels whatever scaling the window has.
/// </summary>
internal readonly record struct ButtonEvent(bool Down, float X, float Y);
