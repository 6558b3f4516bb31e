/*
 * Checks font discovery, the choice of a face per character, and the reading of font files against
 * fonts installed on the machine. Tests marked `JapaneseFontFact` share the one lazily discovered
 * set in `TestFonts` and are skipped where it has no Japanese face. The collection test builds its
 * own input: `Collection` wraps the discovered font file in a two-member collection, and
 * `Rasterised` turns a glyph into pixels so both readings can be compared. The family-name test
 * works on strings alone and runs everywhere.
 */
using Kestrano.Desktop.Fonts;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Fonts;

public class FontTests
{
    [JapaneseFontFact]
    public void The_Japanese_face_has_kana_kanji_and_latin_with_advances()
    {
        var face = TestFonts.Japanese!.File;

        foreach (var c in "あア数A0")
        {
            Assert.True(face.Has(c), $"missing {c}");
            Assert.InRange(face.Advance(c), 0.2f, 1.2f);
        }
        Assert.True(face.Ascender > 0 && face.Descender < 0);
    }

    [JapaneseFontFact]
    public void Each_role_draws_a_glyph_from_the_first_face_that_has_it()
    {
        var fonts = TestFonts.Fonts;
        var digits = fonts.Role(FontAsset.Digits);

        Assert.Same(fonts.Japanese, FontSet.FaceFor(fonts.Role(FontAsset.Japanese), 'あ'));
        // Only the presence of the glyph is asserted, not which face supplies it, since that
        // depends on the fonts installed.
        Assert.True(FontSet.FaceFor(digits, 'あ')!.File.Has('あ'));
        Assert.Same(digits[0], FontSet.FaceFor(digits, '1'));
        // A character that no face of the role has gives null, so callers of `FaceFor` must handle
        // a missing face.
        Assert.Null(FontSet.FaceFor(digits, 0x10FFFD));
    }

    [JapaneseFontFact]
    public void Symbols_the_text_faces_lack_come_from_the_symbol_face_in_every_role()
    {
        var fonts = TestFonts.Fonts;
        // The lookup asks for a candidate that has this very character, so a non-null result means
        // every role below must be able to draw it.
        var symbols = FontLocator.First(FontLocator.SymbolCandidates(), 0x2190);
        if (symbols == null) return; // this machine has no symbol face at all; nothing to pick
        foreach (var role in new[] { FontAsset.Japanese, FontAsset.Latin, FontAsset.Digits })
        {
            var face = FontSet.FaceFor(fonts.Role(role), 0x2190);
            Assert.NotNull(face);
            Assert.True(face!.File.Has(0x2190));
        }
        // Having the symbol face in a role must not displace the text face for characters the text
        // face has.
        Assert.Same(fonts.Japanese, FontSet.FaceFor(fonts.Role(FontAsset.Japanese), 'あ'));
    }

    /// <summary>
    /// The answer is a comma-separated list of names, and letter case is ignored, as the third row
    /// shows. The second row is a substitute family, which fontconfig may return when the wanted
    /// one is not installed.
    /// </summary>
    [Theory]
    [InlineData("M PLUS 2,M PLUS 2 Bold", "M PLUS 2", true)]
    [InlineData("DejaVu Sans", "M PLUS 2", false)]
    [InlineData("Noto Sans CJK JP,Noto Sans CJK JP Bold", "noto sans cjk jp", true)]
    public void A_fontconfig_answer_counts_only_when_it_is_the_family_asked_for(string answer, string wanted, bool matches) =>
        Assert.Equal(matches, FontLocator.FamilyMatches(answer, wanted));

    [JapaneseFontFact]
    public void A_font_file_asked_for_by_two_roles_is_read_once_and_is_one_face()
    {
        var face = TestFonts.Japanese!;

        Assert.Same(face, FontLocator.Open(face.Path, face.Index));
        // The "." segment spells the same file differently, so one shared face here means that
        // paths are normalised before they are compared.
        Assert.Same(face, FontLocator.Open(Path.Combine(Path.GetDirectoryName(face.Path)!, ".", Path.GetFileName(face.Path)), face.Index));
    }

    [JapaneseFontFact]
    public void A_member_of_a_font_collection_is_read_in_place_and_the_file_is_left_as_it_was()
    {
        var single = File.ReadAllBytes(TestFonts.Japanese!.Path);
        var path = Path.Combine(Directory.CreateTempSubdirectory("kestrano-ttc-").FullName, "pair.ttc");
        var collection = Collection(single, members: 2);
        File.WriteAllBytes(path, collection);
        try
        {
            // Index 1 picks the second member, which a reader that ignores the index and parses
            // from the start of the file would not handle.
            var member = FontFile.Load(path, 1);
            var plain = FontFile.Parse(single);

            Assert.Equal(collection, File.ReadAllBytes(path));
            Assert.True(member.Has('あ') && member.Has('A'));
            Assert.Equal((plain.Ascender, plain.Descender, plain.GlyphCount), (member.Ascender, member.Descender, member.GlyphCount));
            Assert.Equal(plain.Advance('数'), member.Advance('数'));
            // Equal metrics don't show that the rasteriser can use the member's data, so the
            // pixels are compared too.
            Assert.Equal(Rasterised(plain, '数'), Rasterised(member, '数'));
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, recursive: true); }
    }

    /// <summary>A collection whose members all are <paramref name="font"/>: its tables moved behind the header, their offsets made absolute.</summary>
    private static byte[] Collection(byte[] font, int members)
    {
        // Twelve fixed bytes plus a four-byte offset per member: with two members the header is 20
        // bytes, and the font starts at byte 20.
        int header = 12 + 4 * members;
        var ttc = new byte[header + font.Length];
        font.CopyTo(ttc, header);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), (uint)members);
        // Every member points at the same single copy of the font, so with two members both
        // offsets are 20.
        for (int m = 0; m < members; m++) System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12 + 4 * m), (uint)header);
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            // Table records follow the font's own 12-byte header, 16 bytes each, with the table
            // offset 8 bytes in. With a 20-byte header the first offset field is at 40 and the
            // second at 56.
            var at = ttc.AsSpan(header + 12 + 16 * t + 8);
            // Offsets in a collection count from the start of the file, so each grows by the
            // header's length: 300 becomes 320. Without this, the members would read their tables
            // 20 bytes too early.
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(at, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(at) + (uint)header);
        }
        return ttc;
    }

    private static unsafe byte[] Rasterised(FontFile file, int codepoint)
    {
        var glyph = Raylib_cs.Raylib.LoadFontData(file.Data.Pointer, file.Data.Length, 48, &codepoint, 1, Raylib_cs.FontType.Default);
        Assert.True(glyph != null);
        try
        {
            var image = glyph[0].Image;
            Assert.True(image.Data != null && image.Width > 0);
            // The image holds one byte per pixel, hence width times height. `ToArray` copies it
            // before the `finally` block frees the native memory.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
        }
        finally { Raylib_cs.Raylib.UnloadFontData(glyph, 1); }
    }
}
