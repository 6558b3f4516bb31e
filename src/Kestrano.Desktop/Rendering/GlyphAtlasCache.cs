using Kestrano.Desktop.Fonts;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Glyph atlases per face and pixel size, so text is rasterised at the size it is shown. Sizes that only pass by
/// (a label growing in a tween) are drawn from the nearest atlas at hand; an atlas is made once its size has
/// been asked for over a few frames, or at once when nothing else can draw the glyph. An atlas holds only the
/// code points drawn at its size: one that lacks a glyph gets it after the frame (drawn from the nearest size
/// until then). Sizes unused for a while are dropped, and the least recently used when there are too many.
/// </summary>
internal sealed class GlyphAtlasCache : IDisposable
{
    private const int StableFrames = 3;
    public const int MaxAtlases = 48;

    /// <summary>Frames after its last use in which an atlas is never dropped.</summary>
    public const int KeepFrames = 60;

    /// <summary>Frames without use after which an atlas is dropped even when there are few (about ten seconds).</summary>
    public const int IdleFrames = 600;

    private readonly IGlyphTextures _textures;
    private readonly Dictionary<(FontFace Face, int Pixels), GlyphAtlas> _atlases = new();
    private readonly Dictionary<FontFace, List<GlyphAtlas>> _byFace = new();
    private readonly List<GlyphAtlas> _dirty = new();
    private readonly List<GlyphAtlas> _evict = new();
    // Sizes asked for that have no atlas yet: when last asked and for how many frames in a row. A size that only
    // passes by (every frame of a tween asks another) costs an entry here, not an atlas.
    private readonly Dictionary<(FontFace Face, int Pixels), (long Frame, int Streak)> _pending = new();
    private long _frame;

    public GlyphAtlasCache(IGlyphTextures textures) => _textures = textures;

    public int Count => _atlases.Count;

    public IReadOnlyCollection<GlyphAtlas> Atlases => _atlases.Values;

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
            int streak = Streak(key);
            if (streak < StableFrames && Nearest(face, size, codepoint) is { } stand)
            {
                MissedThisFrame = true;
                stand.LastUsedFrame = _frame;
                return stand;
            }
            _pending.Remove(key);
            atlas = new GlyphAtlas(face, size, _textures) { LastRequestFrame = _frame, RequestStreak = streak };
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
        MarkDirty(atlas);
        MissedThisFrame = true;
        var nearest = Nearest(face, size, codepoint);
        if (nearest == null) { atlas.Urgent = true; NeedsUrgent = true; }
        else nearest.LastUsedFrame = _frame;
        return nearest;
    }

    /// <summary>Counts the frames in a row a size without an atlas has been asked for, this one included.</summary>
    private int Streak((FontFace, int) key)
    {
        _pending.TryGetValue(key, out var p);
        if (p.Frame == _frame && p.Streak > 0) return p.Streak;
        int streak = p.Streak > 0 && p.Frame == _frame - 1 ? p.Streak + 1 : 1;
        _pending[key] = (_frame, streak);
        return streak;
    }

    private void MarkDirty(GlyphAtlas atlas)
    {
        if (atlas.Dirty || atlas.FailedWith == atlas.Wanted.Count) return;
        atlas.Dirty = true;
        _dirty.Add(atlas);
    }

    private GlyphAtlas? Nearest(FontFace face, int size, int codepoint)
    {
        if (!_byFace.TryGetValue(face, out var list)) return null;
        GlyphAtlas? best = null;
        float bestCost = float.MaxValue;
        foreach (var a in list)
        {
            if (!a.Built || !a.Has(codepoint)) continue;
            // Prefer shrinking a larger atlas to enlarging a smaller one.
            float cost = a.PixelSize >= size ? a.PixelSize / (float)size : 2f * size / a.PixelSize;
            if (cost < bestCost) (best, bestCost) = (a, cost);
        }
        return best;
    }

    /// <summary>
    /// Builds what was asked for: everything when <paramref name="all"/> (a frame about to be captured), else what
    /// nothing else can draw, the glyphs that sizes in use lack, and at most one new size that has held for a few
    /// frames. True when something was built.
    /// </summary>
    public bool Service(bool all)
    {
        bool built = false, spent = false;
        for (int i = _dirty.Count - 1; i >= 0; i--)
        {
            var a = _dirty[i];
            if (!a.Dirty) { _dirty.RemoveAt(i); continue; }
            bool recent = a.LastRequestFrame >= _frame - 1;
            bool adding = recent && a.Built;
            bool stable = recent && a.RequestStreak >= StableFrames;
            if (!(all && recent) && !a.Urgent && !adding && !(stable && !spent)) continue;
            if (!a.Urgent && !all && !adding) spent = true;
            a.Build();
            built = true;
            _dirty.RemoveAt(i);
        }
        Evict();
        return built;
    }

    private static long LastSeen(GlyphAtlas a) => Math.Max(a.LastUsedFrame, a.LastRequestFrame);

    private void Evict()
    {
        bool crowded = _atlases.Count > MaxAtlases;
        if (!crowded && _frame % 30 != 0) return;
        foreach (var (key, p) in _pending)
            if (p.Frame < _frame - 1) _pending.Remove(key);
        _evict.Clear();
        foreach (var a in _atlases.Values)
            if (_frame - LastSeen(a) > KeepFrames) _evict.Add(a);
        _evict.Sort(static (x, y) => LastSeen(x).CompareTo(LastSeen(y)));
        int excess = _atlases.Count - MaxAtlases;
        foreach (var a in _evict)
        {
            // Least recently seen first: what has idled long, then as many more as there are too many.
            if (_frame - LastSeen(a) <= IdleFrames && excess <= 0) break;
            _atlases.Remove((a.Face, a.PixelSize));
            _byFace[a.Face].Remove(a);
            a.Dispose();
            excess--;
        }
        _evict.Clear();
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
        _byFace.Clear();
        _dirty.Clear();
        _pending.Clear();
    }
}
