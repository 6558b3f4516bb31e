using Kestrano.Desktop.Fonts;
using Kestrano.Desktop.Rendering;
using Kestrano.Desktop.Tests.Fonts;

namespace Kestrano.Desktop.Tests.Rendering;

public class GlyphAtlasCacheTests
{
    private const string Text = "スタートランキングシェア正解数二進数を読むトレーニング0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz" +
                                "あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめもやゆよらりるれろわをん。、！？";

    private static FontFace Face => TestFonts.Japanese!;

    /// <summary>One frame of drawing: every code point looked up at the size, then the end-of-frame service.</summary>
    private static List<GlyphAtlas?> Frame(GlyphAtlasCache cache, long frame, float pixels, IEnumerable<int> codepoints)
    {
        cache.BeginFrame(frame);
        var found = codepoints.Select(c => cache.Lookup(Face, pixels, c)).ToList();
        if (cache.NeedsUrgent) cache.Service(all: false);
        cache.Service(all: false);
        return found;
    }

    [JapaneseFontFact]
    public void A_glyph_first_asked_for_later_joins_its_size_and_earlier_glyphs_keep_their_pixels()
    {
        var textures = new MemoryGlyphTextures();
        using var cache = new GlyphAtlasCache(textures);
        var codepoints = Text.EnumerateRunes().Select(r => r.Value).Where(Face.File.Has).Distinct().ToList();

        // A new character each frame, the earlier ones drawn again, as text appears while a game is played.
        for (int i = 0; i < codepoints.Count; i++) Frame(cache, i, 40f, codepoints.Take(i + 1));
        var drawn = Frame(cache, codepoints.Count, 40f, codepoints);

        var atlas = Assert.Single(cache.Atlases);
        Assert.All(drawn, a => Assert.Same(atlas, a));
        Assert.Equal(codepoints.Count, atlas.GlyphCount);
        Assert.True(atlas.TextureWidth > 64 && atlas.TextureHeight > 32, "the texture never had to grow: the test shows nothing");
        Assert.Single(textures.Live);

        // The same glyphs rasterised in one go: every glyph of the grown atlas is pixel for pixel the same.
        var reference = new MemoryGlyphTextures();
        using var whole = new GlyphAtlas(Face, 40, reference);
        whole.Wanted.UnionWith(codepoints);
        Assert.True(whole.Build());
        foreach (var c in codepoints)
        {
            Assert.True(atlas.TryGlyph(c, out var g));
            Assert.True(whole.TryGlyph(c, out var r));
            Assert.Equal((r.Width, r.Height, r.OffsetX, r.OffsetY), (g.Width, g.Height, g.OffsetX, g.OffsetY));
            if (g.Width == 0) continue;
            var pixels = textures.Alpha(atlas.TextureId, g.X, g.Y, g.Width, g.Height);
            Assert.Equal(reference.Alpha(whole.TextureId, r.X, r.Y, r.Width, r.Height), pixels);
            Assert.Contains(pixels, a => a > 0);
        }
    }

    [JapaneseFontFact]
    public void A_size_that_only_passes_by_is_drawn_from_the_nearest_atlas_and_a_size_that_holds_gets_its_own()
    {
        using var cache = new GlyphAtlasCache(new MemoryGlyphTextures());
        var atlas40 = Frame(cache, 0, 40f, ['A'])[0];
        Assert.Null(atlas40); // nothing could draw it yet: made before the frame is shown
        atlas40 = Frame(cache, 1, 40f, ['A'])[0];
        Assert.Equal(40, atlas40!.PixelSize);

        Assert.Same(atlas40, Frame(cache, 2, 44f, ['A'])[0]);
        Assert.Same(atlas40, Frame(cache, 3, 44f, ['A'])[0]);
        Assert.Same(atlas40, Frame(cache, 4, 44f, ['A'])[0]);

        Assert.Equal(44, Frame(cache, 5, 44f, ['A'])[0]!.PixelSize);
    }

    [JapaneseFontFact]
    public void Sizes_out_of_use_are_dropped_with_their_textures_and_the_sizes_in_use_keep_drawing()
    {
        var textures = new MemoryGlyphTextures();
        using var cache = new GlyphAtlasCache(textures);
        var inUse = new[] { 12f, 30f, 64f };
        long frame = 0;
        for (; frame < 8; frame++)
        {
            cache.BeginFrame(frame);
            foreach (var size in inUse) cache.Lookup(Face, size, '字');
            if (cache.NeedsUrgent) cache.Service(all: false);
            cache.Service(all: false);
        }

        // Seventy other sizes pass, each held long enough to get its own atlas (more than the cache keeps), then
        // nothing else for a while; the sizes in use are drawn every frame from their own atlas all along.
        for (int k = 0; k < 70 * 4 + GlyphAtlasCache.IdleFrames + 60; k++)
        {
            cache.BeginFrame(frame);
            foreach (var size in inUse)
            {
                var a = cache.Lookup(Face, size, '字');
                Assert.True(a != null && a.PixelSize == GlyphAtlasCache.Quantize(size) && a.TryGlyph('字', out _), $"size {size} not drawn at frame {frame}");
            }
            if (k < 70 * 4) cache.Lookup(Face, 100 + k / 4 * 8, '字');
            cache.Service(all: false);
            Assert.InRange(cache.Count, 0, GlyphAtlasCache.MaxAtlases);
            frame++;
        }

        Assert.Equal(inUse.Select(GlyphAtlasCache.Quantize).Order(), cache.Atlases.Select(a => a.PixelSize).Order());
        Assert.Equal(cache.Atlases.Select(a => a.TextureId).Order(), textures.Live.Keys.Order());
    }
}
