using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kestrano.Desktop.Hosting;

/// <summary>
/// Reads a file named by a path from outside (the command line, a settings file) without ever waiting on it and
/// never past a bound: it is opened without blocking (a pipe with no writer would block an ordinary open for ever),
/// only a regular file is read (a device such as /dev/zero never ends), and no more than the bound is read even
/// from a file that grows or says it is empty.
/// </summary>
public static partial class BoundedFile
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    /// <summary>The bytes of the file, or null with why it was not read.</summary>
    public static byte[]? Read(string path, int maxBytes, out string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        reason = "";
        try
        {
            using var handle = Open(path, out reason);
            if (handle == null) return null;
            var bytes = new byte[Math.Min(maxBytes + 1L, Math.Max(RandomAccess.GetLength(handle) + 1, 4096))];
            int total = 0;
            while (true)
            {
                if (total == bytes.Length)
                {
                    if (total > maxBytes) break;
                    Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1L, bytes.Length * 2L));
                }
                int n = RandomAccess.Read(handle, bytes.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes)
            {
                reason = $"it is larger than {maxBytes} bytes";
                return null;
            }
            return total == bytes.Length ? bytes : bytes[..total];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"it cannot be read: {e.Message}";
            return null;
        }
    }

    private static SafeFileHandle? Open(string path, out string reason)
    {
        reason = "";
        if (Directory.Exists(path))
        {
            reason = "it is a folder";
            return null;
        }
        if (OperatingSystem.IsWindows())
        {
            if (!File.Exists(path)) { reason = "it does not exist"; return null; }
            var info = new FileInfo(path);
            if ((info.Attributes & FileAttributes.Device) != 0) { reason = "it is not a regular file"; return null; }
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        int flags = OperatingSystem.IsMacOS() ? MacReadOnlyNonBlockingCloseOnExec : LinuxReadOnlyNonBlockingCloseOnExec;
        int fd = OperatingSystem.IsMacOS() ? OpenMac(path, flags) : OpenLinux(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            reason = errno == NoSuchFile ? "it does not exist" : $"it cannot be opened: {Marshal.GetPInvokeErrorMessage(errno)}";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // The kind of what was opened, not of what the path named a moment before.
        Span<byte> status = stackalloc byte[256];
        if (FStat(fd, ref MemoryMarshal.GetReference(status)) != 0)
        {
            handle.Dispose();
            reason = "it cannot be examined";
            return null;
        }
        int type = BitConverter.ToInt32(status[4..8]) & TypeMask;
        if (type != RegularType)
        {
            handle.Dispose();
            reason = type == DirectoryType ? "it is a folder" : "it is not a regular file";
            return null;
        }
        return handle;
    }

    private const int NoSuchFile = 2;
    // O_RDONLY | O_NONBLOCK | O_CLOEXEC of each system.
    private const int LinuxReadOnlyNonBlockingCloseOnExec = 0x800 | 0x80000;
    private const int MacReadOnlyNonBlockingCloseOnExec = 0x4 | 0x1000000;

    // The C library by its run-time name: "libc" alone would find the linker script of a development install.
    [LibraryImport("libc.so.6", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenLinux(string path, int flags);

    [LibraryImport("libSystem.dylib", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenMac(string path, int flags);

    // The runtime's own shim, as FileKinds uses it: a layout of its own that does not change with the C library.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static partial int FStat(nint fd, ref byte status);
}
