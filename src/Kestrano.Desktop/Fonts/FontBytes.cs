using System.Diagnostics.CodeAnalysis;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Kestrano.Desktop.Fonts;

/// <summary>
/// The bytes of a font, at an address that never moves (the rasteriser reads them in place). A font file is
/// mapped, not read: only the tables and the outlines drawn are ever in memory, and they are the file's own pages,
/// not the process's. Copy-on-write, so that the directory of a collection member can be put at the start
/// (one private page). Kept for the life of the process, as the faces are.
/// </summary>
public sealed unsafe class FontBytes : IDisposable
{
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    [SuppressMessage("Style", "IDE0052", Justification = "Held so that the pinned array lives as long as its pointer.")]
    private readonly byte[]? _array;

    private FontBytes(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* pointer, int length)
    {
        _file = file;
        _view = view;
        Pointer = pointer;
        Length = length;
    }

    private FontBytes(byte[] pinned)
    {
        _array = pinned;
        Pointer = (byte*)Marshal.UnsafeAddrOfPinnedArrayElement(pinned, 0);
        Length = pinned.Length;
    }

    public byte* Pointer { get; }
    public int Length { get; }
    public Span<byte> Span => new(Pointer, Length);

    public static FontBytes Map(string path)
    {
        long length = new FileInfo(path).Length;
        if (length < 12 || length > int.MaxValue) throw new InvalidDataException("Not a font file.");
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        try
        {
            var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite);
            byte* p = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            return new FontBytes(file, view, p + view.PointerOffset, (int)length);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Only for bytes no face uses (a file that turned out not to be a font).</summary>
    public void Dispose()
    {
        if (_view == null) return;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file!.Dispose();
    }

    /// <summary>A copy of <paramref name="bytes"/> in memory that is never moved.</summary>
    public static FontBytes Copy(ReadOnlySpan<byte> bytes)
    {
        var pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(pinned);
        return new FontBytes(pinned);
    }
}
