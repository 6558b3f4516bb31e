/*
 * Checks the painted icon by sampling a few points, then the PNG, ICO and ICNS files by parsing
 * their bytes. At takes positions as fractions of the side, so the same points serve each size.
 * DecodeOurPng turns a PNG back into pixels, which must equal a fresh GameIcon.Paint of that size;
 * the ICNS is checked only for its signature, length and entry types.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kestrano.Desktop.Icon;

namespace Kestrano.Desktop.Tests.Icon;

public class IconTests
{
    private static (byte R, byte G, byte B, byte A) At(byte[] rgba, int size, float u, float v)
    {
        // Four bytes a pixel, row by row; u and v must stay below 1. At size 16, u 0.33 and v 0.55
        // give column 5 and row 8, so index (8 * 16 + 5) * 4 = 532.
        int i = ((int)(v * size) * size + (int)(u * size)) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(512)]
    public void The_icon_is_a_rounded_tile_with_an_accent_one_and_a_muted_zero_at_every_size(int size)
    {
        var icon = GameIcon.Paint(size);

        Assert.Equal(0, At(icon, size, 0f, 0f).A);                // rounded corner: see-through
        Assert.Equal(255, At(icon, size, 0.5f, 0.15f).A);         // the tile
        var one = At(icon, size, 0.33f, 0.55f);
        var zero = At(icon, size, 0.57f, 0.5f);                   // the left side of the ring
        var hole = At(icon, size, 0.66f, 0.5f);                   // inside the ring: the tile shows
        Assert.True(one.R > 200 && one.G > 130 && one.B < 120, $"the 1 is {one}");
        Assert.True(zero.B > 150 && zero.R < 170 && zero.B > zero.R, $"the 0 is {zero}");
        Assert.True(hole.R < 60 && hole.B < 90, $"inside the 0 is {hole}");
    }

    [Fact]
    public void The_package_files_hold_the_painted_pixels_in_the_formats_each_system_reads()
    {
        var png = IconFiles.Png(48);
        Assert.Equal(GameIcon.Paint(48), DecodeOurPng(png, 48));

        var ico = IconFiles.Ico();
        // Type 1 marks an icon. The count follows at byte 4 and the 16-byte directory entries
        // start at byte 6.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            // The side is a single byte, which cannot hold 256, so the format writes 0 for it.
            int side = entry[0] == 0 ? 256 : entry[0];
            // The image's length is at byte 8 of the entry and its offset, counted from the start
            // of the file, at byte 12.
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(IconFiles.IcoSizes[i], side);
            Assert.Equal(GameIcon.Paint(side), DecodeOurPng(ico.AsSpan(offset, length).ToArray(), side));
        }

        var icns = IconFiles.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // ICNS numbers are big-endian, and this length includes the 8-byte header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // An entry's length counts its own type and length fields, so adding it lands on the next
        // entry's type.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
        Assert.Equal(["ic07", "ic08", "ic09", "ic10"], types);
    }

    // Reads back what PngFile writes (one IDAT, no filtering), checking every chunk's CRC.
    private static byte[] DecodeOurPng(byte[] png, int size)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        byte[]? idat = null;
        for (int at = 8; at < png.Length;)
        {
            // The length counts the data alone. Type and CRC come on top, so the step to the next
            // chunk is 12 + length: 25 bytes for an IHDR with its 13 bytes of data. The CRC covers
            // type and data.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typed = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(PngFile.Crc(typed), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            var type = System.Text.Encoding.ASCII.GetString(typed[..4]);
            if (type == "IHDR") Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(typed[4..]));
            if (type == "IDAT") idat = typed[4..].ToArray();
            at += 12 + length;
        }
        using var z = new ZLibStream(new MemoryStream(idat!), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            // Each row starts with a filter byte, 0 for none, so a row takes size * 4 + 1 bytes:
            // 193 at size 48.
            Assert.Equal(0, rows[y * (size * 4 + 1)]);
            Array.Copy(rows, y * (size * 4 + 1) + 1, rgba, y * size * 4, size * 4);
        }
        return rgba;
    }
}
