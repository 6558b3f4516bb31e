/*
 * Binds the Xlib, XInput2 and libc functions needed to follow raw mouse buttons, with structs laid
 * out as the C headers have them on 64-bit Linux. XNextEvent fills an XEvent, whose Type tells
 * which other struct the same memory is to be read as. For GenericEvent that is
 * XGenericEventCookie: XGetEventData fetches its payload, an XIRawEvent for raw buttons, and
 * XFreeEventData releases it. C's unsigned long, XIDs and atoms are nuint here, since long is
 * pointer-sized on that platform.
 */
using System.Runtime.InteropServices;

namespace Kestrano.Desktop.Window;

/// <summary>The few Xlib, XInput2 and libc calls the X11 button source makes, with the struct prefixes it reads.</summary>
internal static unsafe partial class X11Native
{
    /// <summary>
    /// The versioned names are the ones runtime packages install; the bare .so links usually come
    /// only with development packages.
    /// </summary>
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6", LibC = "libc";

    public const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    public const int XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    public const short PollIn = 1;

    /// <summary>
    /// Xlib pads its event union to 24 longs, 24 * 8 = 192 bytes, and XNextEvent writes the whole
    /// union, so a smaller buffer would be overrun.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    public struct XEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        /// <summary>
        /// Valid only between a successful XGetEventData and the matching XFreeEventData.
        /// </summary>
        public void* Data;
    }

    /// <summary>
    /// Only the head of the native struct, which goes on with valuator data: read it through the
    /// cookie's Data pointer, not as an array element or by its size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XMappingEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        /// <summary>
        /// Tells which mapping changed; MappingPointer means the button order.
        /// </summary>
        public int Request;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        /// <summary>
        /// Counted in bytes, with event n at bit n % 8 of byte n / 8: 15 is bit 7 of byte 1 and 16
        /// is bit 0 of byte 2, so selecting both takes 3 bytes.
        /// </summary>
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [LibraryImport(X11)] public static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] public static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] public static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] public static partial int XConnectionNumber(nint display);
    /// <summary>
    /// Events may already sit in Xlib's own queue while the socket has nothing to read, so check
    /// this before waiting on the connection with Poll.
    /// </summary>
    [LibraryImport(X11)] public static partial int XPending(nint display);
    [LibraryImport(X11)] public static partial int XNextEvent(nint display, XEvent* e);
    [LibraryImport(X11)] public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [LibraryImport(X11)] public static partial int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport(X11)] public static partial int XQueryPointer(nint display, nuint window, nuint* root, nuint* child, int* rootX, int* rootY, int* winX, int* winY, uint* mask);
    [LibraryImport(X11)] public static partial int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, int* toX, int* toY, nuint* child);
    [LibraryImport(X11)] public static partial int XGetGeometry(nint display, nuint drawable, nuint* root, int* x, int* y, uint* width, uint* height, uint* border, uint* depth);
    /// <summary>
    /// The children array is allocated by Xlib and is released with XFree.
    /// </summary>
    [LibraryImport(X11)] public static partial int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);
    [LibraryImport(X11)] public static partial int XFree(void* data);
    [LibraryImport(X11)] public static partial nuint XInternAtom(nint display, byte* name, int onlyIfExists);
    /// <summary>
    /// Offset and length count 32-bit units, yet items of format 32 come back as C longs, 8 bytes
    /// each on 64-bit. The data is released with XFree.
    /// </summary>
    [LibraryImport(X11)] public static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        nuint* actualType, int* actualFormat, nuint* count, nuint* bytesAfter, byte** data);
    [LibraryImport(X11)] public static partial int XGetPointerMapping(nint display, byte* map, int count);
    /// <summary>
    /// The handler is process-wide, not per display; the previous one is returned so that it can be
    /// put back.
    /// </summary>
    [LibraryImport(X11)] public static partial nint XSetErrorHandler(nint handler);
    [LibraryImport(Xi)] public static partial int XIQueryVersion(nint display, int* major, int* minor);
    [LibraryImport(Xi)] public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
    /// <summary>
    /// Returns -1 on failure, a signal's interruption included; SetLastError keeps errno readable
    /// afterwards.
    /// </summary>
    [LibraryImport(LibC, EntryPoint = "poll", SetLastError = true)] public static partial int Poll(PollFd* fds, nuint count, int timeout);
    [LibraryImport(LibC, EntryPoint = "pipe")] public static partial int Pipe(int* fds);
    [LibraryImport(LibC, EntryPoint = "write")] public static partial nint Write(int fd, byte* data, nuint count);
    [LibraryImport(LibC, EntryPoint = "close")] public static partial int Close(int fd);
}
