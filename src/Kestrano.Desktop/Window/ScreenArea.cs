namespace Kestrano.Desktop.Window;

/// <summary>A monitor's rectangle on the desktop, in screen coordinates (x right, y down).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);
