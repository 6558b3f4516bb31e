using System.Runtime.InteropServices;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>
/// Asks a window to close as a window manager's close button does: a WM_DELETE_WINDOW client message. xdotool's
/// own commands destroy the window or kill its connection instead, which no player's close does.
/// </summary>
internal static partial class WindowCloser
{
    private const int ClientMessage = 33;

    public static void Close(string display, ulong window)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"The display {display} cannot be opened.");
        try
        {
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(connection, "WM_DELETE_WINDOW", 0);
            // An XEvent is 24 longs; the client message's fields sit at their offsets on a 64-bit system.
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[2] = 1; // send_event
            ev[3] = connection;
            ev[4] = (long)window;
            ev[5] = (long)protocols;
            ev[6] = 32; // format
            ev[7] = (long)delete;
            ev[8] = 0; // CurrentTime
            if (XSendEvent(connection, window, 0, 0, ev) == 0) throw new InvalidOperationException("The close request could not be sent.");
            _ = XFlush(connection);
        }
        finally { _ = XCloseDisplay(connection); }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, long[] ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
