/*
 * Backs the glyph atlases with GPU textures, two bytes a pixel. An atlas creates its texture once,
 * uploads one glyph rectangle at a time into it, and enlarges it when the sheet grows; enlarging
 * yields a new texture with another id, which the caller must use from then on.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrano.Desktop.Rendering;

/// <summary>Glyph pixels in GL textures (gray-alpha, filtered bilinearly). Main thread, with the window's context current.</summary>
internal sealed unsafe class RaylibGlyphTextures : IGlyphTextures
{
    public uint Create(int width, int height)
    {
        // Zeroed, so that the space between glyphs samples as transparent; a large calloc is fresh zero pages.
        void* zeros = NativeMemory.AllocZeroed((nuint)width * (nuint)height * 2);
        try
        {
            uint id = Rlgl.LoadTexture(zeros, width, height, PixelFormat.UncompressedGrayAlpha, 1);
            if (id != 0) Raylib.SetTextureFilter(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha }, TextureFilter.Bilinear);
            return id;
        }
        finally { NativeMemory.Free(zeros); }
    }

    public void Upload(uint texture, int x, int y, int width, int height, ReadOnlySpan<byte> grayAlpha)
    {
        fixed (byte* p = grayAlpha) Rlgl.UpdateTexture(texture, x, y, width, height, PixelFormat.UncompressedGrayAlpha, p);
    }

    public uint Enlarge(uint texture, int oldWidth, int oldHeight, int width, int height)
    {
        // The atlas keeps no copy of its whole sheet in memory, so the old pixels have to come
        // back from the GPU.
        var old = Rlgl.ReadTexturePixels(texture, oldWidth, oldHeight, PixelFormat.UncompressedGrayAlpha);
        if (old == null) return 0;
        try
        {
            uint id = Create(width, height);
            if (id == 0) return 0;
            Rlgl.UpdateTexture(id, 0, 0, oldWidth, oldHeight, PixelFormat.UncompressedGrayAlpha, old);
            // Deleted only once its pixels are in the new texture, so a failed Create leaves the
            // caller's id usable.
            Rlgl.UnloadTexture(texture);
            return id;
        }
        finally { Raylib.MemFree(old); }
    }

    public void Delete(uint texture) => Rlgl.UnloadTexture(texture);
}
