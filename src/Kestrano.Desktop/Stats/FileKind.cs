using System.Runtime.InteropServices;

namespace Kestrano.Desktop.Stats;

/// <summary>What a path names, told apart without opening it: opening a pipe would block and a device would take the bytes.</summary>
public enum FileKind { Missing, Regular, Other }

/// <summary>Reads the kind of a path itself, a symbolic link counting as other (not what it points at).</summary>
public static partial class FileKinds
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    public static FileKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows()) return OfWindows(path);
        // The runtime's own native shim: the same call File and Directory make, with a layout of its own that does
        // not change with the C library or the processor.
        Span<byte> status = stackalloc byte[256];
        int result;
        try { result = LStat(path, ref MemoryMarshal.GetReference(status)); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it, stay on the safe side: only a path that is not there at all may be written.
            return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null ? FileKind.Other : FileKind.Missing;
        }
        if (result != 0) return FileKind.Missing;
        int mode = BitConverter.ToInt32(status[4..8]);
        return (mode & TypeMask) == RegularType ? FileKind.Regular : FileKind.Other;
    }

    private static FileKind OfWindows(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path)) return info.LinkTarget != null ? FileKind.Other : FileKind.Missing;
        var attributes = info.Attributes;
        return (attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device)) == 0 ? FileKind.Regular : FileKind.Other;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, ref byte status);
}
