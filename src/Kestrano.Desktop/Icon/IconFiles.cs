using System.Buffers.Binary;

namespace Kestrano.Desktop.Icon;

/// <summary>
/// The icon as the systems want it in a package: a PNG for a Linux desktop entry, an ICO for Windows and an
/// ICNS for a macOS application bundle, each holding PNG images of the sizes the system picks from.
/// </summary>
public static class IconFiles
{
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // ICNS types of PNG images: ic07 128, ic08 256, ic09 512, ic10 1024 (512 at 2x).
    private static readonly (string Type, int Size)[] IcnsEntries = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static byte[] Png(int size) => PngFile.Encode(GameIcon.Paint(size), size, size);

    public static byte[] Ico()
    {
        var images = IcoSizes.Select(Png).ToArray();
        using var s = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1); // an icon
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)images.Length);
        s.Write(b[..6]);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            b.Clear();
            b[0] = (byte)(IcoSizes[i] >= 256 ? 0 : IcoSizes[i]); // 0 stands for 256
            b[1] = b[0];
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(b[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(b[12..], offset);
            s.Write(b);
            offset += images[i].Length;
        }
        foreach (var image in images) s.Write(image);
        return s.ToArray();
    }

    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.Type, Data: Png(e.Size))).ToArray();
        using var s = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        s.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + entries.Sum(e => 8 + e.Data.Length));
        s.Write(word);
        foreach (var (type, data) in entries)
        {
            s.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + data.Length);
            s.Write(word);
            s.Write(data);
        }
        return s.ToArray();
    }

    /// <summary>Writes kestrano.png (256 px), kestrano.ico and kestrano.icns into <paramref name="folder"/>.</summary>
    public static void WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "kestrano.png"), Png(256));
        File.WriteAllBytes(Path.Combine(folder, "kestrano.ico"), Ico());
        File.WriteAllBytes(Path.Combine(folder, "kestrano.icns"), Icns());
    }
}
