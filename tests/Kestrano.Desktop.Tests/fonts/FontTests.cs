/*
 * Checks font faces and the role lists built from them, all on the faces shared through TestFonts.
 * The first tests ask a face for glyphs and metrics, then ask FontSet.FaceFor which face of a role
 * would draw a code point. The later ones check how FontLocator compares family names and that
 * opening one file twice gives back the same object.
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
        Assert.True(FontSet.FaceFor(digits, 'あ')!.File.Has('あ'));
        Assert.Same(digits[0], FontSet.FaceFor(digits, '1'));
        // This is a private-use code point that the faces are expected to lack; the lookup must
        // then give null and not fall back to the first face.
        Assert.Null(FontSet.FaceFor(digits, 0x10FFFD));
    }

    [JapaneseFontFact]
    public void Symbols_the_text_faces_lack_come_from_the_symbol_face_in_every_role()
    {
        var fonts = TestFonts.Fonts;
        var symbols = FontLocator.First(FontLocator.SymbolCandidates(), 0x2190);
        if (symbols == null) return; // this machine has no symbol face at all; nothing to pick
        foreach (var role in new[] { FontAsset.Japanese, FontAsset.Latin, FontAsset.Digits })
        {
            var face = FontSet.FaceFor(fonts.Role(role), 0x2190);
            Assert.NotNull(face);
            Assert.True(face!.File.Has(0x2190));
        }
        Assert.Same(fonts.Japanese, FontSet.FaceFor(fonts.Role(FontAsset.Japanese), 'あ'));
    }

    /// <summary>
    /// The answer can hold several names separated by commas. The second row refuses a substitute
    /// family, and the third shows that case is ignored.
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
        // The "." segment makes a different string for the same file, so the sameness must not
        // depend on the spelling of the path.
        Assert.Same(face, FontLocator.Open(Path.Combine(Path.GetDirectoryName(face.Path)!, ".", Path.GetFileName(face.Path)), face.Index));
    }
}
