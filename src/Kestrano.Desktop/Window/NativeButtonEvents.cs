using Raylib_cs;

namespace Kestrano.Desktop.Window;

/// <summary>The system's own button events for raylib's window, where this system has a source for them.</summary>
internal static class NativeButtonEvents
{
    /// <summary>Opened after the window; null where raylib's polling is all there is (macOS, Wayland without X, no libXi).</summary>
    public static unsafe IButtonEventSource? Open()
    {
        if (OperatingSystem.IsWindows()) return WindowsButtonSource.Open((nint)Raylib.GetWindowHandle());
        return X11ButtonSource.Open();
    }
}
