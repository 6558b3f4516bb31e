using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The primary button's presses and releases on Windows, taken from the window's own messages: our window
/// procedure sits in front of raylib's (the window is subclassed), notes each button message and hands every
/// message on unchanged. It runs on the main thread while raylib pumps the messages, so the ring is read by the
/// next frame. The system's button swap is already applied to these messages, and raylib captures the mouse
/// during a press, so the release comes even when it happens outside the window.
/// </summary>
internal sealed unsafe partial class WindowsButtonSource : IButtonEventSource
{
    public const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202, LeftButtonDoubleClick = 0x0203;
    private const int WindowProcedureIndex = -4;

    private static WindowsButtonSource? s_current;
    private static nint s_previous;

    private readonly nint _window;
    private bool _disposed;

    public ButtonEventRing Events { get; } = new();
    public bool Active => !_disposed;

    private WindowsButtonSource(nint window) => _window = window;

    /// <summary>The source for raylib's window (its HWND), or null off Windows or when the window cannot be subclassed.</summary>
    public static WindowsButtonSource? Open(nint window)
    {
        if (!OperatingSystem.IsWindows() || window == 0 || s_current != null) return null;
        var source = new WindowsButtonSource(window);
        s_current = source;
        nint previous = SetProcedure(window, (nint)(delegate* unmanaged[Stdcall]<nint, uint, nuint, nint, nint>)&Procedure);
        if (previous == 0)
        {
            s_current = null;
            return null;
        }
        s_previous = previous;
        return source;
    }

    /// <summary>What a window message says about the primary button, if anything, with the pointer as fractions of the client area.</summary>
    public static bool Translate(uint message, nint lParam, int clientWidth, int clientHeight, out ButtonEvent e)
    {
        e = default;
        if (message is not (LeftButtonDown or LeftButtonUp or LeftButtonDoubleClick)) return false;
        // The position is two signed 16-bit client coordinates (negative left of or above the window while captured).
        int x = (short)(lParam & 0xFFFF), y = (short)((lParam >> 16) & 0xFFFF);
        float w = Math.Max(1, clientWidth), h = Math.Max(1, clientHeight);
        e = new ButtonEvent(message != LeftButtonUp, x / w, y / h);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint Procedure(nint window, uint message, nuint wParam, nint lParam)
    {
        if (s_current is { } source && message is LeftButtonDown or LeftButtonUp or LeftButtonDoubleClick)
        {
            Rect client;
            int w = 0, h = 0;
            if (GetClientRect(window, &client) != 0)
            {
                w = client.Right - client.Left;
                h = client.Bottom - client.Top;
            }
            if (Translate(message, lParam, w, h, out var e)) source.Events.TryWrite(e);
        }
        return CallWindowProcW(s_previous, window, message, wParam, lParam);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SetProcedure(_window, s_previous);
        s_current = null;
    }

    private static nint SetProcedure(nint window, nint procedure) =>
        IntPtr.Size == 8 ? SetWindowLongPtrW(window, WindowProcedureIndex, procedure) : SetWindowLongW(window, WindowProcedureIndex, (int)procedure);

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left, Top, Right, Bottom;
    }

    [LibraryImport("user32.dll")] private static partial nint SetWindowLongPtrW(nint window, int index, nint value);
    [LibraryImport("user32.dll")] private static partial int SetWindowLongW(nint window, int index, int value);
    [LibraryImport("user32.dll")] private static partial nint CallWindowProcW(nint previous, nint window, uint message, nuint wParam, nint lParam);
    [LibraryImport("user32.dll")] private static partial int GetClientRect(nint window, Rect* rect);
}
