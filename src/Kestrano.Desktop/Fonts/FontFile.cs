using System.Buffers.Binary;

namespace Kestrano.Desktop.Fonts;

/// <summary>
/// What the layout needs from a TrueType or OpenType font (a single font or one of a collection): which code
/// points it has, their advances and the vertical metrics. Reading these ourselves keeps the layout the same at
/// every pixel size and lets each glyph come from the first font that really has it.
/// </summary>
public sealed class FontFile
{
    private readonly Dictionary<int, int> _glyphOf;
    private readonly ushort[] _advances;

    private FontFile(FontBytes data, string fileType, Dictionary<int, int> glyphOf, ushort[] advances, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        Data = data;
        FileType = fileType;
        _glyphOf = glyphOf;
        _advances = advances;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    /// <summary>The font as a single sfnt (a collection member is re-headed so that any TrueType reader takes it).</summary>
    public FontBytes Data { get; }

    /// <summary>".ttf" or ".otf", as the rasteriser wants to be told.</summary>
    public string FileType { get; }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount => _glyphOf.Count;

    /// <summary>Height from descender to ascender in font units: the rasteriser's "pixel height".</summary>
    public int Height => Math.Max(1, Ascender - Descender);

    public bool Has(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance of the code point as a fraction of <see cref="Height"/>; 0 when the font lacks it.</summary>
    public float Advance(int codepoint)
    {
        if (!_glyphOf.TryGetValue(codepoint, out var g) || _advances.Length == 0) return 0f;
        return _advances[Math.Min(g, _advances.Length - 1)] / (float)Height;
    }

    public static FontFile Load(string path, int index = 0)
    {
        var bytes = FontBytes.Map(path);
        try { return Parse(bytes, index); }
        catch
        {
            bytes.Dispose();
            throw;
        }
    }

    public static FontFile Parse(byte[] bytes, int index = 0) => Parse(FontBytes.Copy(bytes), index);

    private static FontFile Parse(FontBytes data, int index)
    {
        var span = data.Span;
        if (span.Length < 12) throw new InvalidDataException("Not a font file.");
        uint tag = U32(span, 0);
        int offset = 0;
        if (tag == 0x74746366) // 'ttcf'
        {
            int count = (int)U32(span, 8);
            if (index < 0 || index >= count) throw new InvalidDataException($"The collection has no font {index}.");
            offset = (int)U32(span, 12 + 4 * index);
            Rehead(span, offset);
            offset = 0;
        }
        uint version = U32(span, offset);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) throw new InvalidDataException("Not a TrueType or OpenType font.");
        int numTables = U16(span, offset + 4);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = offset + 12 + 16 * i;
            var name = System.Text.Encoding.ASCII.GetString(span.Slice(rec, 4));
            tables[name] = ((int)U32(span, rec + 8), (int)U32(span, rec + 12));
        }
        var head = Table(tables, "head");
        var hhea = Table(tables, "hhea");
        var hmtx = Table(tables, "hmtx");
        var cmap = Table(tables, "cmap");
        int unitsPerEm = U16(span, head + 18);
        int ascender = (short)U16(span, hhea + 4);
        int descender = (short)U16(span, hhea + 6);
        int lineGap = (short)U16(span, hhea + 8);
        int metrics = U16(span, hhea + 34);
        var advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = U16(span, hmtx + 4 * i);
        var glyphOf = ReadCmap(span, cmap);
        return new FontFile(data, version == 0x4F54544F ? ".otf" : ".ttf", glyphOf, advances, unitsPerEm, ascender, descender, lineGap);
    }

    // Collection members share tables at absolute offsets: putting the member's directory at the start makes a
    // file that single-font readers accept.
    private static void Rehead(Span<byte> bytes, int offset)
    {
        int numTables = U16(bytes, offset + 4);
        int length = 12 + 16 * numTables;
        if (offset + length > bytes.Length) throw new InvalidDataException("The collection's directory is cut short.");
        bytes.Slice(offset, length).CopyTo(bytes);
    }

    private static int Table(Dictionary<string, (int Offset, int Length)> tables, string name) =>
        tables.TryGetValue(name, out var t) ? t.Offset : throw new InvalidDataException($"The font has no '{name}' table.");

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> s, int cmap)
    {
        int count = U16(s, cmap + 2);
        int best = -1, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int sub = cmap + (int)U32(s, rec + 4);
            int format = U16(s, sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { bestRank = rank; best = sub; }
        }
        var map = new Dictionary<int, int>();
        if (best < 0) return map;
        if (U16(s, best) == 12)
        {
            int groups = (int)U32(s, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int p = best + 16 + 12 * g;
                uint start = U32(s, p), end = U32(s, p + 4), glyph = U32(s, p + 8);
                if (end > 0x10FFFF || end < start) continue;
                for (uint c = start; c <= end; c++) map[(int)c] = (int)(glyph + c - start);
            }
            return map;
        }
        int segX2 = U16(s, best + 6);
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(s, ends + 2 * i), start = U16(s, starts + 2 * i);
            short delta = (short)U16(s, deltas + 2 * i);
            int ro = U16(s, rangeOffsets + 2 * i);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = rangeOffsets + 2 * i + ro + 2 * (c - start);
                    if (at + 1 >= s.Length) continue;
                    glyph = U16(s, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
