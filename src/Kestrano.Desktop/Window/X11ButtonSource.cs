using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kestrano.Desktop.Window.X11Native;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The primary button's presses and releases from the X server, on a connection of our own read by a thread of
/// its own: XInput2 raw button events (2.1 or later, which arrive during another client's grab too) from the root
/// window, kept when the pointer was over our window. raylib's window cannot be asked for its X window, so it is
/// found by the process id the window carries. Requests that meet a vanished window fail quietly on this
/// connection instead of ending the process.
/// </summary>
internal sealed unsafe class X11ButtonSource : IButtonEventSource
{
    private static nint s_ownDisplay;
    private static nint s_previousHandler;
    private static bool s_handlerSet;

    private readonly nint _display;
    private readonly nuint _root;
    private readonly int _xiOpcode;
    private readonly int _wakeRead, _wakeWrite;
    private readonly Thread _thread;
    private readonly X11ButtonFilter _filter = new();
    private readonly byte[] _map = new byte[256];
    private nuint _window;
    private float _lastX = 0.5f, _lastY = 0.5f;
    private volatile bool _active = true;
    private bool _disposed;

    public ButtonEventRing Events { get; } = new();
    public bool Active => _active;

    private X11ButtonSource(nint display, int xiOpcode, int wakeRead, int wakeWrite)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        _xiOpcode = xiOpcode;
        _wakeRead = wakeRead;
        _wakeWrite = wakeWrite;
        _thread = new Thread(Run) { IsBackground = true, Name = "X11 button events" };
    }

    /// <summary>The source for this X display, or null where there is none (no X11, no libXi, XInput older than 2.1).</summary>
    public static X11ButtonSource? Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            return TryOpen();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static X11ButtonSource? TryOpen()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return null;
        int opcode, firstEvent, firstError, major = 2, minor = 1;
        var name = "XInputExtension\0"u8;
        bool usable;
        fixed (byte* n = name) usable = XQueryExtension(display, n, &opcode, &firstEvent, &firstError) != 0;
        usable = usable && XIQueryVersion(display, &major, &minor) == 0 && (major > 2 || (major == 2 && minor >= 1));
        int* pipe = stackalloc int[2];
        if (!usable || Pipe(pipe) != 0)
        {
            _ = XCloseDisplay(display);
            return null;
        }
        var source = new X11ButtonSource(display, opcode, pipe[0], pipe[1]);
        InstallErrorHandler(display);
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        _ = XISelectEvents(display, source._root, &mask, 1);
        source.ReadMapping();
        source._thread.Start();
        return source;
    }

    /// <summary>
    /// The handler is one for the whole process: errors of our connection are dropped (a window closed between two
    /// requests), those of raylib's connection go on to the handler that was there before.
    /// </summary>
    private static void InstallErrorHandler(nint display)
    {
        Volatile.Write(ref s_ownDisplay, display);
        if (s_handlerSet) return;
        s_handlerSet = true;
        s_previousHandler = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        if (display == Volatile.Read(ref s_ownDisplay) || s_previousHandler == 0) return 0;
        return ((delegate* unmanaged[Cdecl]<nint, nint, int>)s_previousHandler)(display, error);
    }

    private void Run()
    {
        try
        {
            // Without our window no press can be placed: raylib's polling is better than nothing.
            _window = FindOurWindow();
            if (_window == 0) return;
            var fds = stackalloc PollFd[2];
            fds[0] = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
            fds[1] = new PollFd { Fd = _wakeRead, Events = PollIn };
            XEvent e;
            while (true)
            {
                while (XPending(_display) > 0)
                {
                    _ = XNextEvent(_display, &e);
                    Handle(&e);
                }
                if (_window == 0) break;
                fds[0].Revents = fds[1].Revents = 0;
                if (Poll(fds, 2, -1) < 0 && Marshal.GetLastSystemError() != 4 /* EINTR */) break;
                if (fds[1].Revents != 0) break;
                // The server went away: nothing more will come from it.
                if ((fds[0].Revents & ~PollIn) != 0) break;
            }
        }
        finally
        {
            _active = false;
        }
    }

    private void Handle(XEvent* e)
    {
        if (e->Type == MappingNotify)
        {
            if (((XMappingEvent*)e)->Request == MappingPointer) ReadMapping();
            return;
        }
        if (e->Type != GenericEvent) return;
        var cookie = (XGenericEventCookie*)e;
        if (cookie->Extension != _xiOpcode || XGetEventData(_display, cookie) == 0) return;
        try
        {
            int detail = ((XIRawEvent*)cookie->Data)->Detail;
            if (cookie->EvType == XIRawButtonPress)
            {
                bool over = Locate(out float x, out float y);
                if (_filter.Press(detail, over)) Events.TryWrite(new ButtonEvent(true, x, y));
            }
            else if (cookie->EvType == XIRawButtonRelease && _filter.Release(detail))
            {
                Locate(out float x, out float y);
                Events.TryWrite(new ButtonEvent(false, x, y));
            }
        }
        finally
        {
            XFreeEventData(_display, cookie);
        }
    }

    private void ReadMapping()
    {
        int n;
        fixed (byte* map = _map) n = XGetPointerMapping(_display, map, _map.Length);
        _filter.SetMapping(_map.AsSpan(0, Math.Clamp(n, 0, _map.Length)));
    }

    /// <summary>
    /// Where the pointer is in our window (fractions of it; the last place when it cannot be told) and whether it is
    /// over the window itself: inside it, and no other top-level window above it there.
    /// </summary>
    private bool Locate(out float x, out float y)
    {
        x = _lastX;
        y = _lastY;
        nuint root, child, under;
        int rx, ry, wx, wy, gx, gy;
        uint buttons, width, height, border, depth;
        if (XQueryPointer(_display, _root, &root, &under, &rx, &ry, &wx, &wy, &buttons) == 0) return false;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            // The window gone (a failed request forgot it): find it again once, else the source stops.
            if (_window == 0) _window = FindOurWindow();
            if (_window == 0) return false;
            if (XTranslateCoordinates(_display, _root, _window, rx, ry, &wx, &wy, &child) != 0
                && XGetGeometry(_display, _window, &root, &gx, &gy, &width, &height, &border, &depth) != 0
                && width > 0 && height > 0)
            {
                x = _lastX = wx / (float)width;
                y = _lastY = wy / (float)height;
                return wx >= 0 && wy >= 0 && wx < width && wy < height && under == TopLevelOf(_window);
            }
            _window = 0;
        }
        return false;
    }

    /// <summary>The child of the root that holds the window (the window manager's frame, or the window itself).</summary>
    private nuint TopLevelOf(nuint window)
    {
        for (int depth = 0; depth < 16; depth++)
        {
            nuint root, parent;
            nuint* children;
            uint count;
            if (XQueryTree(_display, window, &root, &parent, &children, &count) == 0) return 0;
            if (children != null) _ = XFree(children);
            if (parent == root || parent == 0) return window;
            window = parent;
        }
        return 0;
    }

    /// <summary>Our process's window: the one that carries our process id and is more than a pixel big.</summary>
    private nuint FindOurWindow()
    {
        nuint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8) pidAtom = XInternAtom(_display, name, 1);
        return pidAtom == 0 ? 0 : Search(_root, pidAtom, (nuint)Environment.ProcessId, depth: 0);
    }

    private nuint Search(nuint window, nuint pidAtom, nuint pid, int depth)
    {
        if (depth > 0 && CarriesPid(window, pidAtom, pid))
        {
            nuint root;
            int x, y;
            uint width, height, border, bits;
            if (XGetGeometry(_display, window, &root, &x, &y, &width, &height, &border, &bits) != 0 && width > 1 && height > 1) return window;
        }
        if (depth >= 4) return 0;
        nuint r, parent;
        nuint* children;
        uint count;
        if (XQueryTree(_display, window, &r, &parent, &children, &count) == 0 || children == null) return 0;
        try
        {
            // The topmost first: a window manager's newest frames come last.
            for (int i = (int)count - 1; i >= 0; i--)
            {
                nuint found = Search(children[i], pidAtom, pid, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            _ = XFree(children);
        }
    }

    private bool CarriesPid(nuint window, nuint pidAtom, nuint pid)
    {
        nuint type, count, after;
        int format;
        byte* data = null;
        const nuint Cardinal = 6;
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, Cardinal, &type, &format, &count, &after, &data) != 0) return false;
        try
        {
            return data != null && type == Cardinal && format == 32 && count == 1 && *(nuint*)data == pid;
        }
        finally
        {
            if (data != null) _ = XFree(data);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        byte wake = 1;
        Write(_wakeWrite, &wake, 1);
        _thread.Join();
        Volatile.Write(ref s_ownDisplay, 0);
        _ = XCloseDisplay(_display);
        _ = Close(_wakeRead);
        _ = Close(_wakeWrite);
    }
}
