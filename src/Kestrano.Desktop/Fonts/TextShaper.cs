using HarfBuzzSharp;

namespace Kestrano.Desktop.Fonts;

/// <summary>
/// Places a run of characters of one face as the font itself asks: pair kerning (GPOS or the older kern table)
/// and mark offsets, through HarfBuzz. Substitutions are turned off: the atlases rasterise by code point, so
/// every character keeps its own glyph and only its advance and offset change. The HarfBuzz font of a face is
/// made the first time it is shaped and kept as long as the face (for the life of the process).
/// </summary>
public sealed class TextShaper : IDisposable
{
    // The features HarfBuzz turns on by default that swap or merge glyphs.
    private static readonly Feature[] PositionOnly =
        new[] { "-ccmp", "-locl", "-rlig", "-liga", "-clig", "-calt", "-rclt", "-dlig" }.Select(Feature.Parse).ToArray();

    private readonly Dictionary<FontFace, Shaped> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly HarfBuzzSharp.Buffer _buffer = new();
    private readonly Lock _gate = new();

    /// <summary>
    /// Advances and pen offsets of <paramref name="codepoints"/>, all drawn from <paramref name="face"/>, as
    /// fractions of the face's height (as <see cref="FontFile.Advance"/> gives them). A character merged into
    /// the one before it gets no advance of its own.
    /// </summary>
    public void Shape(FontFace face, ReadOnlySpan<int> codepoints, Span<float> advances, Span<float> offsets)
    {
        int count = codepoints.Length;
        advances[..count].Clear();
        offsets[..count].Clear();
        if (count == 0) return;
        lock (_gate)
        {
            var font = FontOf(face);
            _buffer.ClearContents();
            _buffer.AddCodepoints(codepoints);
            _buffer.Direction = Direction.LeftToRight;
            _buffer.GuessSegmentProperties();
            font.Shape(_buffer, PositionOnly);
            var infos = _buffer.GetGlyphInfoSpan();
            var positions = _buffer.GetGlyphPositionSpan();
            float height = face.File.Height;
            int previous = -1;
            for (int i = 0; i < infos.Length; i++)
            {
                int c = (int)infos[i].Cluster;
                if ((uint)c >= (uint)count) continue;
                advances[c] += positions[i].XAdvance / height;
                if (c != previous) offsets[c] = positions[i].XOffset / height;
                previous = c;
            }
            // Some faces class a spacing character as a mark (M PLUS 2 does so with the middle dot), and a mark's
            // advance is zeroed: the dot would then sit on the space after it. Only true combining marks go without room.
            for (int c = 0; c < count; c++)
                if (advances[c] == 0f && !IsCombining(codepoints[c])) advances[c] = face.File.Advance(codepoints[c]);
        }
    }

    private static bool IsCombining(int codepoint)
    {
        if (codepoint > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return true;
        var category = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark
            or System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.Control;
    }

    /// <summary>Makes the HarfBuzz fonts of <paramref name="faces"/> (and loads HarfBuzz) ahead of the first frame.</summary>
    public void Warm(IEnumerable<FontFace> faces)
    {
        Span<float> a = stackalloc float[2], o = stackalloc float[2];
        ReadOnlySpan<int> sample = ['A', 'V'];
        foreach (var face in faces) Shape(face, sample, a, o);
    }

    private Font FontOf(FontFace face)
    {
        if (_fonts.TryGetValue(face, out var known)) return known.Font;
        var data = face.File.Data;
        unsafe
        {
            // The bytes are the face's own mapped file: HarfBuzz reads them in place and never outlives them.
            var blob = new Blob((IntPtr)data.Pointer, data.Length, MemoryMode.ReadOnly);
            var hbFace = new Face(blob, 0);
            var font = new Font(hbFace);
            _fonts[face] = new Shaped(blob, hbFace, font);
            return font;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var s in _fonts.Values)
            {
                s.Font.Dispose();
                s.Face.Dispose();
                s.Blob.Dispose();
            }
            _fonts.Clear();
            _buffer.Dispose();
        }
    }

    private sealed record Shaped(Blob Blob, Face Face, Font Font);
}
