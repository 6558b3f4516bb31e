namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Places rectangles on shelves, tallest first, in a power-of-two sheet wide enough for the widest and about
/// square: a handful of huge glyphs and hundreds of small ones both fit, none overlapping.
/// </summary>
internal static class ShelfPacker
{
    public const int MaxSide = 8192;

    /// <summary>Positions in the order of <paramref name="sizes"/>; false when the sheet would exceed <see cref="MaxSide"/>.</summary>
    public static bool Pack(IReadOnlyList<(int Width, int Height)> sizes, out (int X, int Y)[] spots, out int width, out int height)
    {
        spots = new (int, int)[sizes.Count];
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in sizes)
        {
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        width = 64;
        while (width < widest || (long)width * width < area * 5 / 4) width *= 2;
        height = 1;
        if (width > MaxSide) return false;
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i);
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var (w, h) = sizes[i];
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            spots[i] = (x, y);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        while (height < y + shelf) height *= 2;
        return height <= MaxSide;
    }
}
