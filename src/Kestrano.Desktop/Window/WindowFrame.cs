using System.Numerics;
using Raylib_cs;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The window as the player arranges it: full screen on request (borderless over the whole monitor, so the
/// desktop's own resolution stays and the letterboxed canvas stays crisp), and the last size and position as a
/// window, which are what the settings file keeps.
/// </summary>
internal sealed class WindowFrame
{
    /// <summary>Frames in which focus changes are not passed on after a switch: the window manager's shuffle is not the player leaving.</summary>
    public const int FocusSettleFrames = 30;

    /// <summary>Asking the window's place is a round trip to the display server: twice a second is enough.</summary>
    private const int TrackEveryFrames = 30;

    private int _width, _height;
    private int? _x, _y;
    private int _sinceTracked;

    public WindowFrame(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public WindowControl Control { get; } = new();

    public bool IsFullscreen => Control.IsFullscreen;

    /// <summary>Puts the window where it was left, as far as the monitors there are now allow; right after it opens.</summary>
    public void Restore(WindowPlacement? saved)
    {
        if (saved == null) { Track(); return; }
        var monitors = Monitors();
        if (saved.IsOnScreen(monitors)) Raylib.SetWindowPosition(saved.X!.Value, saved.Y!.Value);
        // A window larger than the monitor it opens on would hide its own edges.
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var size = WindowHost.CurrentFramebuffer(); // the monitors are in the window's own coordinates
        if (mw > 0 && mh > 0 && (size.WindowWidth > mw || size.WindowHeight > mh))
            Raylib.SetWindowSize(Math.Clamp(size.WindowWidth, WindowHost.MinWidth, Math.Max(WindowHost.MinWidth, mw)),
                Math.Clamp(size.WindowHeight, WindowHost.MinHeight, Math.Max(WindowHost.MinHeight, mh)));
        Track();
        if (saved.Fullscreen) Toggle();
    }

    /// <summary>Once a frame, after the game's frame: carries out a full-screen request and notes the window's place.</summary>
    public bool Update()
    {
        if (Control.TakeRequest())
        {
            // Noted first, so that the window goes back to where it is now.
            Track();
            Toggle();
            return true;
        }
        if (++_sinceTracked >= TrackEveryFrames) Track();
        return false;
    }

    public void Toggle()
    {
        Raylib.ToggleBorderlessWindowed();
        Control.IsFullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private void Track()
    {
        _sinceTracked = 0;
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        // Kept in the units the window is asked for at start, so a scaled display does not grow it every time.
        var size = WindowHost.CurrentFramebuffer();
        _width = size.UnitsWidth;
        _height = size.UnitsHeight;
        Vector2 p = Raylib.GetWindowPosition();
        _x = (int)p.X;
        _y = (int)p.Y;
    }

    /// <summary>What the settings file keeps; read while the window is still open.</summary>
    public WindowPlacement Placement
    {
        get
        {
            Track();
            return new(Math.Max(WindowHost.MinWidth, _width), Math.Max(WindowHost.MinHeight, _height), _x, _y, IsFullscreen);
        }
    }

    private static List<ScreenArea> Monitors()
    {
        var list = new List<ScreenArea>();
        for (int i = 0, n = Raylib.GetMonitorCount(); i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new ScreenArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
