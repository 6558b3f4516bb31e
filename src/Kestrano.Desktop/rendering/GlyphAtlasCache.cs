using Kestrano.Desktop.Fonts;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Glyph atlases per face and pixel size, so text is rasterised at the size it is shown. Sizes that only pass by
/// (a label growing in a tween) are drawn from the nearest atlas at hand; an atlas is made once its size has
/// been asked for over a few frames, or at once when nothing else can draw the glyph. Small sizes start with the
/// whole base set of code points, large ones with what they have been asked for; a code point met later (a
/// player's name) is added and the atlas rebuilt. Least recently used atlases go when there are too many.
/// </summary>
internal sealed class GlyphAtlasCache : IDisposable
{
    private const int FullSetMaxPixels = 96;
    private const int StableFrames = 3;
    private const int MaxAtlases = 48;

    private readonly Dictionary<(FontFace Face, int Pixels), GlyphAtlas> _atlases = new();
    private readonly Dictionary<FontFace, List<GlyphAtlas>> _byFace = new();
    private readonly HashSet<int> _base;
    private readonly List<GlyphAtlas> _dirty = new();
    private long _frame;

    public GlyphAtlasCache(IEnumerable<int> baseCodepoints) => _base = new HashSet<int>(baseCodepoints);

    public int Count => _atlases.Count;

    /// <summary>A glyph was drawn from another size, or not at all, in this frame.</summary>
    public bool MissedThisFrame { get; private set; }

    /// <summary>A glyph could not be drawn at all in this frame: its atlas is made before the frame is shown.</summary>
    public bool NeedsUrgent { get; private set; }

    public void BeginFrame(long frame)
    {
        _frame = frame;
        MissedThisFrame = false;
        NeedsUrgent = false;
    }

    public static int Quantize(float pixels)
    {
        int p = (int)MathF.Round(pixels);
        if (p <= 64) return Math.Max(4, p);
        if (p <= 128) return (p + 1) / 2 * 2;
        if (p <= 256) return (p + 2) / 4 * 4;
        return Math.Min(640, (p + 4) / 8 * 8);
    }

    /// <summary>The atlas to draw <paramref name="codepoint"/> of <paramref name="face"/> at about <paramref name="pixels"/>.</summary>
    public GlyphAtlas? Lookup(FontFace face, float pixels, int codepoint)
    {
        int size = Quantize(pixels);
        var key = (face, size);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new GlyphAtlas(face, size);
            if (size <= FullSetMaxPixels)
                foreach (var c in _base)
                    if (face.File.Has(c)) atlas.Wanted.Add(c);
            _atlases[key] = atlas;
            if (!_byFace.TryGetValue(face, out var list)) _byFace[face] = list = new List<GlyphAtlas>();
            list.Add(atlas);
        }
        if (atlas.LastRequestFrame != _frame)
        {
            atlas.RequestStreak = atlas.LastRequestFrame == _frame - 1 ? atlas.RequestStreak + 1 : 1;
            atlas.LastRequestFrame = _frame;
        }
        if (atlas.Built && atlas.Has(codepoint))
        {
            atlas.LastUsedFrame = _frame;
            return atlas;
        }
        atlas.Wanted.Add(codepoint);
        if (atlas.FailedWith != atlas.Wanted.Count) MarkDirty(atlas);
        MissedThisFrame = true;
        var nearest = Nearest(face, size, codepoint);
        if (nearest == null) { atlas.Urgent = true; NeedsUrgent = true; }
        else nearest.LastUsedFrame = _frame;
        return nearest;
    }

    private void MarkDirty(GlyphAtlas atlas)
    {
        if (atlas.Dirty) return;
        atlas.Dirty = true;
        _dirty.Add(atlas);
    }

    private GlyphAtlas? Nearest(FontFace face, int size, int codepoint)
    {
        if (!_byFace.TryGetValue(face, out var list)) return null;
        GlyphAtlas? best = null;
        foreach (var a in list)
        {
            if (!a.Built || !a.Has(codepoint)) continue;
            // Prefer shrinking a larger atlas to enlarging a smaller one.
            float cost = a.PixelSize >= size ? a.PixelSize / (float)size : 2f * size / a.PixelSize;
            float bestCost = best == null ? float.MaxValue : best.PixelSize >= size ? best.PixelSize / (float)size : 2f * size / best.PixelSize;
            if (cost < bestCost) best = a;
        }
        return best;
    }

    /// <summary>
    /// Builds what was asked for: everything when <paramref name="all"/> (a frame about to be captured), else what
    /// nothing else can draw and at most one atlas whose size has held for a few frames. True when something was built.
    /// </summary>
    public bool Service(bool all)
    {
        bool built = false, spent = false;
        for (int i = _dirty.Count - 1; i >= 0; i--)
        {
            var a = _dirty[i];
            if (!a.Dirty) { _dirty.RemoveAt(i); continue; }
            bool recent = a.LastRequestFrame >= _frame - 1;
            bool stable = recent && a.RequestStreak >= StableFrames;
            if (!(all && recent) && !a.Urgent && !(stable && !spent)) continue;
            if (!a.Urgent && !all) spent = true;
            a.Build();
            built = true;
            _dirty.RemoveAt(i);
        }
        Evict();
        return built;
    }

    private void Evict()
    {
        if (_atlases.Count <= MaxAtlases) return;
        foreach (var a in _atlases.Values.Where(a => a.LastUsedFrame < _frame - 60 && a.LastRequestFrame < _frame - 60)
                     .OrderBy(a => a.LastUsedFrame).Take(_atlases.Count - MaxAtlases).ToList())
        {
            _atlases.Remove((a.Face, a.PixelSize));
            _byFace[a.Face].Remove(a);
            a.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
        _byFace.Clear();
    }
}
