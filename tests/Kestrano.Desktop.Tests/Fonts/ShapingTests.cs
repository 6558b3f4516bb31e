/*
 * Tests text layout on the fonts that TestFonts supplies: kerning, fallback to installed faces,
 * the background lookup behind that fallback, and layout without allocation. The layout tests go
 * through TextLayout.Build, mostly by way of Lay, and compare glyph positions with advances read
 * straight from the font file. Fallback faces arrive asynchronously, so the test that needs them
 * lays the text out once to raise the request, waits in WaitAndCollect, then lays it out again.
 */
using Kestrano.Desktop.Fonts;
using Kestrano.Desktop.Rendering;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Fonts;

public class ShapingTests
{
    private const float Size = 100f;

    private static TextLayout Lay(FontSet fonts, string text, FontAsset role)
    {
        var layout = new TextLayout();
        layout.Build(text, fonts, role, Size, rich: false, wrap: false, TextAlignment.Left, 0f, 1.2f);
        return layout;
    }

    /// <summary>
    /// Advance is a fraction of the font size, hence the factor Size. The sum goes char by char, so
    /// it suits only text without surrogate pairs.
    /// </summary>
    private static float PlainWidth(FontFace face, string text) => text.Sum(c => face.File.Advance(c)) * Size;

    [JapaneseFontFact]
    public void A_pair_the_font_kerns_is_drawn_narrower_than_its_two_plain_advances_and_other_pairs_keep_theirs()
    {
        var fonts = TestFonts.Fonts;
        var latin = fonts.Role(FontAsset.Latin)[0];
        foreach (var text in new[] { "AV", "To", "KESTRANO" })
        {
            var layout = Lay(fonts, text, FontAsset.Latin);
            // The margin of 0.5 on a size of 100 keeps float rounding from passing for kerning.
            Assert.True(layout.Width < PlainWidth(latin, text) - 0.5f, $"{text} in {latin}: {layout.Width} against {PlainWidth(latin, text)} unkerned");
            if (text.Length == 2) // the second glyph stands where the kerned advance puts it, not the plain one
                Assert.True(layout.Glyphs[1].X - layout.Glyphs[0].X < latin.File.Advance(text[0]) * Size - 0.5f);
        }
        // The control case: a pair without kerning must keep exactly the sum of its advances, here
        // to two decimals.
        Assert.Equal(PlainWidth(latin, "HH"), Lay(fonts, "HH", FontAsset.Latin).Width, 2);
    }

    [JapaneseFontFact]
    public void Kerning_and_a_face_change_leave_line_breaking_and_characters_as_they_were()
    {
        var fonts = TestFonts.Fonts;
        var layout = Lay(fonts, "AVあV", FontAsset.Latin);

        Assert.Equal("AVあV", string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        Assert.True(layout.Glyphs.Select(g => g.X).SequenceEqual(layout.Glyphs.Select(g => g.X).Order()));
    }

    [FallbackFontFact]
    public void A_character_absent_from_every_face_of_the_role_is_drawn_from_an_installed_face_that_has_it()
    {
        var fonts = TestFonts.Fonts;
        var role = fonts.Role(FontAsset.Japanese);
        // Without this precondition the rest would prove nothing about the fallback.
        Assert.Null(FontSet.FaceFor(role, 'Ａ'));

        // This layout only raises the lookups for the three letters; its glyphs are dropped.
        Lay(fonts, "ＡＢＣ", FontAsset.Japanese);
        fonts.Fallback.WaitAndCollect(TimeSpan.FromSeconds(20));
        var layout = Lay(fonts, "名ＡＢＣ", FontAsset.Japanese);

        Assert.Equal(4, layout.Glyphs.Count);
        Assert.Same(role[0], layout.Glyphs[0].Face);
        Assert.All(layout.Glyphs.Skip(1), g => Assert.True(g.Face.File.Has(g.Codepoint) && !role.Contains(g.Face), g.Face.ToString()));
        Assert.True(layout.Glyphs[2].X - layout.Glyphs[1].X > Size * 0.5f, "a full-width letter takes a full-width advance");
    }

    [JapaneseFontFact]
    public void A_lookup_runs_once_per_character_off_the_caller_and_a_miss_is_remembered()
    {
        int asked = 0;
        var callers = new System.Collections.Concurrent.ConcurrentBag<int>();
        var face = TestFonts.Fonts.Faces.First(f => f.File.Has('A'));
        var fallback = new FallbackFaces(cp =>
        {
            Interlocked.Increment(ref asked);
            callers.Add(Environment.CurrentManagedThreadId);
            return cp == 'A' ? face : null;
        });

        // Find answers null while a lookup is outstanding, and the second call for 'A' must not
        // start another. Hence two lookups in the end: one for 'A', one for 0x10FFFD.
        Assert.Null(fallback.Find('A'));
        Assert.Null(fallback.Find('A'));
        Assert.Null(fallback.Find(0x10FFFD));
        Assert.True(fallback.WaitAndCollect(TimeSpan.FromSeconds(10)));

        Assert.Same(face, fallback.Find('A'));
        // A remembered miss and an unanswered request both give null, so only Pending and the
        // count tell them apart.
        Assert.Null(fallback.Find(0x10FFFD));
        Assert.False(fallback.Pending);
        Assert.Equal(2, asked);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, callers);
    }

    [JapaneseFontFact]
    public void Laying_out_a_changing_text_again_allocates_nothing_once_warm()
    {
        var fonts = TestFonts.Fonts;
        var layout = new TextLayout();
        string[] texts = ["KESTRANO 10110", "AVTo 01001", "スコア 123 AV"];
        // One round over the texts warms caches and buffers before the measurement starts.
        foreach (var t in texts) layout.Build(t, fonts, FontAsset.Latin, Size, false, true, TextAlignment.Center, 800f, 1.2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each build follows one of a different text, so reusing the result for an unchanged text
        // would not be enough to pass.
        for (int i = 0; i < 30; i++)
            layout.Build(texts[i % texts.Length], fonts, FontAsset.Latin, Size, false, true, TextAlignment.Center, 800f, 1.2f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
