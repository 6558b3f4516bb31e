/*
 * These tests build a TextLayout from fixed strings in the test fonts and check where its glyphs
 * land and how the text divides into lines. Most go through Lay, which fills in the arguments a
 * test does not care about, and read lines back through Lines, which rebuilds them from glyph
 * baselines. The expected positions take the layout rectangle as centred on x = 0, so a width of
 * 400 runs from -200 to 200. A second class passes the glyphs on to GlyphPlacement and checks the
 * spacing after snapping to pixels.
 */
using Kestrano.Desktop.Rendering;
using Kestrano.Desktop.Tests.Fonts;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    /// <summary>
    /// The text is laid out in the Japanese font at size 40. Width 0 goes with the tests that
    /// neither wrap nor align to an edge, and centring is the default, so a test about the left or
    /// right edge must pass its own alignment.
    /// </summary>
    private static TextLayout Lay(string text, float width = 0f, bool wrap = false, bool rich = false, TextAlignment align = TextAlignment.Center,
        bool oneLine = false)
    {
        var layout = new TextLayout();
        layout.Build(text, TestFonts.Fonts, FontAsset.Japanese, 40f, rich, wrap, align, width, 1.2f, oneLine);
        return layout;
    }

    /// <summary>
    /// Glyphs that share a baseline form a line. The highest baseline comes first because baselines
    /// fall as the text goes on, and grouping keeps the glyph order within a line. A line with
    /// nothing but spaces has no glyphs and so does not appear here.
    /// </summary>
    private static List<string> Lines(TextLayout layout) =>
        layout.Glyphs.GroupBy(g => g.Baseline).OrderByDescending(g => g.Key)
            .Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.Codepoint)))).ToList();

    [JapaneseFontFact]
    public void A_middle_dot_takes_its_own_room_so_the_spaces_on_either_side_of_it_look_alike()
    {
        float X(TextLayout l, int cp) => l.Glyphs.First(g => g.Codepoint == cp).X;
        var layout = new TextLayout();
        layout.Build("7·3", TestFonts.Fonts, FontAsset.Latin, 40f, false, false, TextAlignment.Left, 0f, 1.2f);
        // The text is left aligned and starts at 0, so the X of the dot equals the room the 7
        // takes, and the step from the dot to the 3 is the dot's own room.
        float seven = X(layout, '·'), dot = X(layout, '3') - X(layout, '·');
        Assert.True(dot > 2f, $"the dot takes {dot} of room");

        layout.Build("1–7 · 3 bits", TestFonts.Fonts, FontAsset.Latin, 40f, false, false, TextAlignment.Left, 0f, 1.2f);
        // Taking the 7's own room from the distance between 7 and dot leaves just the space before
        // the dot. The next line does the same with the dot's room for the space after it.
        float before = X(layout, '·') - X(layout, '7') - seven;
        float after = X(layout, '3') - X(layout, '·') - dot;
        Assert.Equal(before, after, 0.5f);
    }

    [JapaneseFontFact]
    public void Word_wrap_breaks_japanese_between_characters_within_the_width_but_never_before_closing_punctuation()
    {
        var text = "ひらがなとカタカナと漢字の文を、枠の幅で折り返します。つぎの文です。";
        var layout = Lay(text, width: 300f, wrap: true);

        Assert.True(layout.LineCount >= 3);
        Assert.True(layout.Width <= 300.01f);
        var lines = Lines(layout);
        // The sample has no spaces, so the joined lines must give back the whole text; a character
        // lost or moved at a break would show here.
        Assert.Equal(text, string.Concat(lines));
        Assert.All(lines, l => Assert.DoesNotMatch("^[、。」]", l));
    }

    [JapaneseFontFact]
    public void Latin_wraps_at_spaces_and_line_breaks_are_kept()
    {
        var lines = Lines(Lay("Latin text wraps at spaces\nnew line", width: 260f, wrap: true));

        // Spaces draw no glyph, so each drawn line must be a run of whole words run together.
        var words = new Queue<string>(["Latin", "text", "wraps", "at", "spaces", "new", "line"]);
        // Each line eats whole words from the front of the queue. "Latintext" takes "Latin" and
        // then "text" and leaves nothing, while a line ending in "wra" would leave that piece over
        // and fail.
        foreach (var line in lines)
        {
            var rest = line;
            while (rest.Length > 0 && words.TryPeek(out var word) && rest.StartsWith(word, StringComparison.Ordinal))
                rest = rest[words.Dequeue().Length..];
            Assert.True(rest.Length == 0, $"'{line}' breaks inside a word");
        }
        Assert.Empty(words);
        // A line made of exactly "new" and "line" shows that the line feed was kept: without it
        // "new" could have joined the words before it.
        Assert.Contains("newline", lines.Select(l => l.Replace(" ", "")));
        Assert.True(lines.Count >= 3);
    }

    [JapaneseFontTheory]
    [InlineData("あいう えおか きくけ こさし すせそ たちつ てとな にぬね")]
    [InlineData("ひらがなの ことばを すきまで わけた ぶんしょうです。")]
    public void Kana_written_with_spaces_between_its_words_wraps_at_the_spaces(string text)
    {
        var layout = Lay(text, width: 300f, wrap: true);

        Assert.True(layout.LineCount >= 3);
        // The hundredth above 300 allows for rounding when float advances are added up.
        Assert.True(layout.Width <= 300.01f);
        // Spaces draw no glyph, so each drawn line must be a run of whole words run together.
        var words = new Queue<string>(text.Split(' '));
        foreach (var line in Lines(layout))
        {
            var rest = line;
            while (rest.Length > 0 && words.TryPeek(out var word) && rest.StartsWith(word, StringComparison.Ordinal))
                rest = rest[words.Dequeue().Length..];
            Assert.True(rest.Length == 0, $"'{line}' breaks inside a word");
        }
        Assert.Empty(words);
    }

    [JapaneseFontTheory]
    [InlineData("あいうえおかきくけこさしすせそた", "あいうえおかきくけこさしすせそた", true)]
    [InlineData("Kestrel Kestrel Kestrel", "KestrelKestrelKestrel", true)] // spaces draw no glyph
    [InlineData("Kestrel", "Kestrel", false)]
    [InlineData("Kes\ntrel\r\n\u2028!", "Kestrel!", false)]
    [InlineData("ねこ\u0007ねこ\tねこ", "ねこねこねこ", false)]
    public void A_one_line_label_never_breaks_and_ends_in_an_ellipsis_within_its_rectangle_when_too_wide(string text, string visible, bool cut)
    {
        var layout = Lay(text, width: 260f, align: TextAlignment.Left, oneLine: true);

        Assert.Equal(1, layout.LineCount);
        var lines = Lines(layout);
        Assert.Single(lines);
        Assert.True(layout.Width <= 260.01f, $"{layout.Width} wide");
        // With a width of 260 the rectangle runs from -130 to 130, and the ellipsis has to start
        // inside it as well.
        Assert.All(layout.Glyphs, g => Assert.InRange(g.X, -130f, 130f));
        Assert.Equal(cut, lines[0].EndsWith('…'));
        // When the text is cut, what stands before the ellipsis must be a prefix of the visible
        // text; how many letters fit is left to the font. Uncut text must match in full, so
        // "Kes\ntrel" has to come out with no gap glyph and no ellipsis.
        if (cut) Assert.StartsWith(lines[0][..^1], visible);
        else Assert.Equal(visible, lines[0]);
    }

    [JapaneseFontTheory]
    [InlineData("Line\nbreak")]
    [InlineData("Line\r\nbreak")]
    [InlineData("Line\tbreak\n")]
    public void On_one_line_a_run_of_line_breaks_reads_as_one_space(string text)
    {
        var spaced = Lay("Line break", width: 1000f, align: TextAlignment.Left, oneLine: true);
        var broken = Lay(text, width: 1000f, align: TextAlignment.Left, oneLine: true);

        // Equal X positions mean that the break takes exactly the room of one space. The tab
        // counts as such a break too, and the line feed at the end of the third sample adds no
        // glyph.
        Assert.Equal(spaced.Glyphs.Select(g => g.X), broken.Glyphs.Select(g => g.X));
    }

    [JapaneseFontFact]
    public void Control_characters_keep_their_place_in_the_text_but_draw_nothing()
    {
        var plain = Lay("AB");
        var withBackspace = Lay("A\bB");

        Assert.Equal(2, withBackspace.Glyphs.Count);
        // Equal widths show that the backspace takes no room, besides having no glyph of its own.
        Assert.Equal(plain.Width, withBackspace.Width, 3);
    }

    [JapaneseFontFact]
    public void Rich_text_colours_its_tagged_runs_and_shows_no_tags()
    {
        var layout = Lay("<color=#ff0000>1</color>0<color=#00ff0080>1</color>", rich: true);

        Assert.Equal(3, layout.Glyphs.Count);
        Assert.Equal(Color.FromBytes(255, 0, 0), layout.Glyphs[0].Color);
        // A glyph outside every tag has no colour of its own. In the next check the last two hex
        // digits, 80, are the alpha, 128 of 255.
        Assert.Null(layout.Glyphs[1].Color);
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), layout.Glyphs[2].Color);
        // With rich text off the tags are ordinary characters, so all 24 of them, none a space,
        // become glyphs.
        Assert.Equal("<color=#ff0000>1</color>".Length, Lay("<color=#ff0000>1</color>", rich: false).Glyphs.Count);
    }

    [JapaneseFontFact]
    public void Alignment_places_lines_at_the_left_centre_or_right_of_the_rectangle()
    {
        var left = Lay("ABC", width: 400f, align: TextAlignment.Left);
        var centre = Lay("ABC", width: 400f);
        var right = Lay("ABC", width: 400f, align: TextAlignment.Right);

        Assert.Equal(-200f, left.Glyphs[0].X, 3);
        Assert.Equal(-centre.Width / 2f, centre.Glyphs[0].X, 3);
        // The right edge is checked with End, because a glyph's X is where it starts and not where
        // the text stops.
        Assert.Equal(200f, right.End.X, 3);
    }
}

public class GlyphPlacementTests
{
    [JapaneseFontTheory]
    [InlineData("iiiiiiiiiiii")]
    [InlineData("llllllllllll")]
    public void Equal_letters_at_a_small_size_stand_equally_far_apart_on_one_pixel_row(string text)
    {
        const float pixels = 13f; // a caption in the default window
        var layout = new TextLayout();
        layout.Build(text, TestFonts.Fonts, FontAsset.Japanese, pixels, false, false, TextAlignment.Left, 0f, 1.2f, false);
        // The origin lies between pixels on both axes, so the placement really has to round.
        var origin = new System.Numerics.Vector2(100.37f, 50.61f);

        // Baselines grow upwards in the layout, so they are negated before being added to the
        // origin.
        var placed = layout.Glyphs.Select(g => GlyphPlacement.AtAtlasSize(origin + new System.Numerics.Vector2(g.X, -g.Baseline))).ToList();

        var gaps = placed.Zip(placed.Skip(1), (a, b) => b.X - a.X).ToList();
        // Twelve letters give eleven gaps, which must agree to within 0.01. Only Y has to be a
        // whole pixel; X may keep a fraction, since rounding each X by itself could make the gaps
        // differ.
        Assert.True(gaps.Max() - gaps.Min() < 0.01f, $"gaps between equal letters vary: {string.Join(", ", gaps)}");
        Assert.All(placed, p => Assert.Equal(MathF.Round(p.Y), p.Y));
        Assert.Single(placed.Select(p => p.Y).Distinct());
    }
}
