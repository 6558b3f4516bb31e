using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Kestrano.Desktop.Fonts;

/// <summary>
/// The code points the glyph atlases start with: ASCII, kana, the usual punctuation and every character of the
/// game's own texts (read from the string literals of its assemblies, so new texts need no list kept by hand).
/// </summary>
public static class Codepoints
{
    public static IEnumerable<int> Base()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (var (lo, hi) in new[] { (0x2010, 0x2027), (0x2030, 0x203B), (0x2190, 0x2193), (0x25A0, 0x25CF), (0x2605, 0x2606),
                     (0x3000, 0x303F), (0x3040, 0x309F), (0x30A0, 0x30FF), (0xFF01, 0xFF5E), (0xFF61, 0xFF9F) })
            for (int c = lo; c <= hi; c++) yield return c;
    }

    /// <summary>Every code point of the user-string literals of the given assemblies.</summary>
    public static HashSet<int> OfLiterals(params System.Reflection.Assembly[] assemblies)
    {
        var set = new HashSet<int>();
        foreach (var a in assemblies)
        {
            if (string.IsNullOrEmpty(a.Location) || !File.Exists(a.Location)) continue;
            try
            {
                using var stream = File.OpenRead(a.Location);
                using var pe = new PEReader(stream);
                var md = pe.GetMetadataReader();
                var h = MetadataTokens.UserStringHandle(1);
                int heap = md.GetHeapSize(HeapIndex.UserString);
                while (!h.IsNil && MetadataTokens.GetHeapOffset(h) < heap)
                {
                    foreach (var r in md.GetUserString(h).EnumerateRunes())
                        if (!System.Text.Rune.IsControl(r)) set.Add(r.Value);
                    h = md.GetNextHandle(h);
                }
            }
            catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException) { }
        }
        return set;
    }
}
