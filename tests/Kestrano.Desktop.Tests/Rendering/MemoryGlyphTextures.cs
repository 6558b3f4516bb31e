/*
 * Stands in for GPU textures with byte arrays keyed by id, two bytes per pixel, grey then alpha.
 * Misuse such as an upload out of bounds, a wrong old size or a double delete fails the test at
 * once, and Live shows which textures still exist.
 */
using Kestrano.Desktop.Rendering;

namespace Kestrano.Desktop.Tests.Rendering;

/// <summary>Glyph textures kept in memory, so that a test can read back what an atlas holds.</summary>
internal sealed class MemoryGlyphTextures : IGlyphTextures
{
    /// <summary>
    /// Ids start at 1 and are not reused, so a deleted id cannot come to mean a newer texture.
    /// </summary>
    private uint _next = 1;

    public Dictionary<uint, (int Width, int Height, byte[] Pixels)> Live { get; } = new();

    public uint Create(int width, int height)
    {
        uint id = _next++;
        Live[id] = (width, height, new byte[width * height * 2]);
        return id;
    }

    public void Upload(uint texture, int x, int y, int width, int height, ReadOnlySpan<byte> grayAlpha)
    {
        var (w, h, pixels) = Live[texture];
        Assert.True(x >= 0 && y >= 0 && x + width <= w && y + height <= h, "upload outside the texture");
        // Copies row by row because the source is packed while the texture has its own width: at x
        // 3, y 2 in a texture 64 wide, the first row lands at byte (2 * 64 + 3) * 2 = 262.
        for (int row = 0; row < height; row++)
            grayAlpha.Slice(row * width * 2, width * 2).CopyTo(pixels.AsSpan(((y + row) * w + x) * 2));
    }

    public uint Enlarge(uint texture, int oldWidth, int oldHeight, int width, int height)
    {
        var old = Live[texture];
        Assert.Equal((oldWidth, oldHeight), (old.Width, old.Height));
        uint id = Create(width, height);
        // The old pixels go to the same coordinates, so glyph positions stay valid; the id does
        // not, and the caller must go on with the returned one.
        Upload(id, 0, 0, oldWidth, oldHeight, old.Pixels);
        Delete(texture);
        return id;
    }

    public void Delete(uint texture) => Assert.True(Live.Remove(texture), "a texture deleted twice");

    /// <summary>The alpha of a rectangle of a texture, row after row.</summary>
    public byte[] Alpha(uint texture, int x, int y, int width, int height)
    {
        var (w, _, pixels) = Live[texture];
        var alpha = new byte[width * height];
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
                alpha[row * width + col] = pixels[((y + row) * w + x + col) * 2 + 1];
        return alpha;
    }
}
