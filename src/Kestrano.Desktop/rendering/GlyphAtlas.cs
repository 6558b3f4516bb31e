using Kestrano.Desktop.Fonts;
using Raylib_cs;

namespace Kestrano.Desktop.Rendering;

/// <summary>The glyphs of one face rasterised at one pixel size, in one texture.</summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly Dictionary<int, int> _index = new();

    public GlyphAtlas(FontFace face, int pixelSize)
    {
        Face = face;
        PixelSize = pixelSize;
    }

    public FontFace Face { get; }
    public int PixelSize { get; }
    public Font Font { get; private set; }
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
    public long Pixels => Built ? (long)Font.Texture.Width * Font.Texture.Height : 0;

    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    public bool TryGlyph(int codepoint, out Rectangle rec, out GlyphInfo info)
    {
        if (!Built || !_index.TryGetValue(codepoint, out var i))
        {
            rec = default;
            info = default;
            return false;
        }
        rec = Font.Recs[i];
        info = Font.Glyphs[i];
        return true;
    }

    /// <summary>Rasterises <see cref="Wanted"/> anew; false when the rasteriser gave nothing back.</summary>
    public bool Build()
    {
        var codepoints = Wanted.Where(Face.File.Has).OrderBy(c => c).ToArray();
        Dirty = false;
        Urgent = false;
        FailedWith = Wanted.Count;
        if (codepoints.Length == 0) return false;
        var font = Raylib.LoadFontFromMemory(Face.File.FileType, Face.File.Data, PixelSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) return false;
        FailedWith = -1;
        Unload();
        Font = font;
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
        _index.Clear();
        for (int i = 0; i < font.GlyphCount; i++) _index[font.Glyphs[i].Value] = i;
        Built = true;
        return true;
    }

    private void Unload()
    {
        if (!Built) return;
        Raylib.UnloadFont(Font);
        Built = false;
        _index.Clear();
    }

    public void Dispose() => Unload();
}
