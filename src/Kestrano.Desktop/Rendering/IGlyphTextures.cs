namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Where glyph atlases keep their pixels: two bytes a pixel, white with the coverage as alpha. The window puts
/// them in GL textures; the tests keep them in memory and look at them.
/// </summary>
internal interface IGlyphTextures
{
    /// <summary>A new transparent texture; 0 when none could be made.</summary>
    uint Create(int width, int height);

    /// <summary>Writes a rectangle of pixels (gray and alpha interleaved, row after row).</summary>
    void Upload(uint texture, int x, int y, int width, int height, ReadOnlySpan<byte> grayAlpha);

    /// <summary>A larger texture with the old one's pixels at its top-left; the old one is gone. 0 when it could not be made (the old one stays).</summary>
    uint Enlarge(uint texture, int oldWidth, int oldHeight, int width, int height);

    void Delete(uint texture);
}
