using Kestrano.Desktop.Fonts;
using Raylib_cs;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// The glyphs of one face rasterised at one pixel size in one texture, added as they are first asked for: a
/// title size holds the handful of characters it shows, a body size what its texts use. Glyphs are placed on
/// shelves (<see cref="ShelfPacker"/>) and never move; the texture is enlarged, its pixels kept, when a new glyph
/// finds no room.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int Padding = 2;

    // The batch being added and the pixels of one glyph on their way to the texture, kept between builds.
    private readonly List<int> _missing = new();
    private byte[] _pixels = new byte[4096];

    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly IGlyphTextures _textures;
    private readonly ShelfPacker _packer = new();
    private bool _disposed;

    public GlyphAtlas(FontFace face, int pixelSize, IGlyphTextures textures)
    {
        Face = face;
        PixelSize = pixelSize;
        _textures = textures;
    }

    public FontFace Face { get; }
    public int PixelSize { get; }

    /// <summary>The texture, 0 while every glyph held is blank.</summary>
    public uint TextureId { get; private set; }
    public int TextureWidth { get; private set; }
    public int TextureHeight { get; private set; }

    /// <summary>A build has succeeded: what <see cref="Has"/> says can be drawn.</summary>
    public bool Built { get; private set; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Code points this atlas should hold after its next build.</summary>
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

    /// <summary>Rasterises the code points of <see cref="Wanted"/> not held yet; false when that failed (what was held stays).</summary>
    public bool Build()
    {
        Dirty = false;
        Urgent = false;
        if (_disposed) return false;
        _missing.Clear();
        foreach (var c in Wanted)
            if (!_glyphs.ContainsKey(c) && Face.File.Has(c)) _missing.Add(c);
        if (_missing.Count == 0)
        {
            Built = true;
            FailedWith = -1;
            return true;
        }
        FailedWith = Wanted.Count;
        _missing.Sort();
        GlyphInfo* infos;
        fixed (int* cps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_missing))
            infos = Raylib.LoadFontData(Face.File.Data.Pointer, Face.File.Data.Length, PixelSize, cps, _missing.Count, FontType.Default);
        if (infos == null) return false;
        try
        {
            if (!Add(infos, _missing.Count)) return false;
            Built = true;
            FailedWith = -1;
            return true;
        }
        finally
        {
            Raylib.UnloadFontData(infos, _missing.Count);
        }
    }

    private bool Add(GlyphInfo* infos, int count)
    {
        // Tallest first, so that a batch shares shelves well.
        var order = new (int Height, int Index)[count];
        for (int i = 0; i < count; i++) order[i] = (infos[i].Image.Height, i);
        Array.Sort(order, static (a, b) => a.Height != b.Height ? b.Height.CompareTo(a.Height) : a.Index.CompareTo(b.Index));
        var spots = new (int X, int Y, bool Blank)[count];
        foreach (var (_, i) in order)
        {
            var img = infos[i].Image;
            bool blank = img.Data == null || img.Width <= 0 || img.Height <= 0;
            if (blank) { spots[i] = (0, 0, true); continue; }
            if (!_packer.Place(img.Width + 2 * Padding, img.Height + 2 * Padding, out int x, out int y)) return false;
            spots[i] = (x, y, false);
        }
        if (!FitTexture()) return false;
        for (int i = 0; i < count; i++)
        {
            var info = infos[i];
            var (x, y, blank) = spots[i];
            if (blank)
            {
                _glyphs[info.Value] = new AtlasGlyph(0, 0, 0, 0, info.OffsetX, info.OffsetY);
                continue;
            }
            var img = info.Image;
            Upload(x + Padding, y + Padding, img.Width, img.Height, (byte*)img.Data);
            _glyphs[info.Value] = new AtlasGlyph(x + Padding, y + Padding, img.Width, img.Height, info.OffsetX, info.OffsetY);
        }
        return true;
    }

    /// <summary>Makes the texture as large as the sheet, keeping what it holds.</summary>
    private bool FitTexture()
    {
        int w = _packer.Width, h = _packer.Height;
        if (TextureId != 0 && w == TextureWidth && h == TextureHeight) return true;
        if (w * h == 0) return true;
        uint id = TextureId == 0 ? _textures.Create(w, h) : _textures.Enlarge(TextureId, TextureWidth, TextureHeight, w, h);
        if (id == 0) return false;
        (TextureId, TextureWidth, TextureHeight) = (id, w, h);
        return true;
    }

    private void Upload(int x, int y, int width, int height, byte* coverage)
    {
        // White with the coverage as alpha, as raylib's own font atlases are.
        int n = width * height * 2;
        if (_pixels.Length < n) _pixels = new byte[Math.Max(n, _pixels.Length * 2)];
        for (int i = 0, j = 0; i < width * height; i++, j += 2)
        {
            _pixels[j] = 255;
            _pixels[j + 1] = coverage[i];
        }
        _textures.Upload(TextureId, x, y, width, height, _pixels.AsSpan(0, n));
    }

    public void Dispose()
    {
        _disposed = true;
        Dirty = false;
        if (TextureId != 0) _textures.Delete(TextureId);
        TextureId = 0;
        Built = false;
        _glyphs.Clear();
    }
}
