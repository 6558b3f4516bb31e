using Kestrano.Desktop.Fonts;
using Raylib_cs;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// The glyphs of one face rasterised at one pixel size, packed into one texture by us (shelves, tallest first), so
/// that a few large glyphs or a great many small ones always fit.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int Padding = 2;

    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();

    public GlyphAtlas(FontFace face, int pixelSize)
    {
        Face = face;
        PixelSize = pixelSize;
    }

    public FontFace Face { get; }
    public int PixelSize { get; }
    public Texture2D Texture { get; private set; }
    public bool Built { get; private set; }

    /// <summary>Code points this atlas should hold at its next build.</summary>
    public HashSet<int> Wanted { get; } = new();

    public bool Dirty { get; set; }

    /// <summary>The size of <see cref="Wanted"/> when a build last failed, so the same build is not tried every frame.</summary>
    public int FailedWith { get; private set; } = -1;

    public bool Urgent { get; set; }
    public long LastRequestFrame { get; set; } = -10;
    public int RequestStreak { get; set; }
    public long LastUsedFrame { get; set; }

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    public bool TryGlyph(int codepoint, out AtlasGlyph glyph)
    {
        if (Built && _glyphs.TryGetValue(codepoint, out glyph)) return true;
        glyph = default;
        return false;
    }

    /// <summary>Rasterises <see cref="Wanted"/> anew; false when the rasteriser gave nothing back.</summary>
    public bool Build()
    {
        var codepoints = Wanted.Where(Face.File.Has).OrderBy(c => c).ToArray();
        Dirty = false;
        Urgent = false;
        FailedWith = Wanted.Count;
        if (codepoints.Length == 0) return false;
        GlyphInfo* infos;
        fixed (byte* data = Face.File.Data)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, Face.File.Data.Length, PixelSize, cps, codepoints.Length, FontType.Default);
        if (infos == null) return false;
        try
        {
            var texture = Pack(infos, codepoints.Length, out var placed);
            if (texture.Id == 0) return false;
            Unload();
            Texture = texture;
            foreach (var (cp, g) in placed) _glyphs[cp] = g;
            Built = true;
            FailedWith = -1;
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }

    private static Texture2D Pack(GlyphInfo* infos, int count, out List<(int Codepoint, AtlasGlyph Glyph)> placed)
    {
        placed = new List<(int, AtlasGlyph)>(count);
        var order = Enumerable.Range(0, count).Where(i => infos[i].Image.Data != null || infos[i].Image.Width == 0).ToArray();
        var sizes = order.Select(i => (infos[i].Image.Width + 2 * Padding, infos[i].Image.Height + 2 * Padding)).ToArray();
        if (!ShelfPacker.Pack(sizes, out var packed, out int width, out int height)) return default;
        var spots = new (int X, int Y)[count];
        for (int k = 0; k < order.Length; k++) spots[order[k]] = packed[k];

        // White with the coverage as alpha, as raylib's own font atlases are.
        var pixels = new byte[width * height * 2];
        foreach (var i in order)
        {
            var img = infos[i].Image;
            var (sx, sy) = spots[i];
            var src = (byte*)img.Data;
            for (int row = 0; row < img.Height && src != null; row++)
            {
                int dst = ((sy + Padding + row) * width + sx + Padding) * 2;
                for (int col = 0; col < img.Width; col++)
                {
                    pixels[dst + col * 2] = 255;
                    pixels[dst + col * 2 + 1] = src[row * img.Width + col];
                }
            }
            placed.Add((infos[i].Value, new AtlasGlyph(sx + Padding, sy + Padding, img.Width, img.Height, infos[i].OffsetX, infos[i].OffsetY)));
        }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private void Unload()
    {
        if (!Built) return;
        Raylib.UnloadTexture(Texture);
        Built = false;
        _glyphs.Clear();
    }

    public void Dispose() => Unload();
}
