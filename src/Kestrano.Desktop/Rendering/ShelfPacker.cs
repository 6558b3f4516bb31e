namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Places rectangles one batch after another on shelves in a sheet that grows (power-of-two sides, about
/// square, height first) when a rectangle finds no room; what is placed never moves, so a texture enlarged with
/// its old content at the top-left stays valid. Shelves a little taller than a rectangle take it, so glyphs of
/// one size share rows.
/// </summary>
internal sealed class ShelfPacker
{
    public const int MaxSide = 8192;
    private const int StartSide = 64;

    private readonly List<(int Y, int Height, int X)> _shelves = new();
    private int _bottom;

    public int Width { get; private set; } = StartSide;
    public int Height { get; private set; } = StartSide / 2;

    /// <summary>Area of everything placed, in pixels.</summary>
    public long UsedArea { get; private set; }

    /// <summary>Finds a place, growing the sheet as needed; false when the sheet would exceed <see cref="MaxSide"/>.</summary>
    public bool Place(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > MaxSide || height > MaxSide) return false;
        while (!TryPlace(width, height, out x, out y))
            if (!Grow(width)) return false;
        UsedArea += (long)width * height;
        return true;
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < height || s.Height > height + Math.Max(2, height / 4) || s.X + width > Width) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best >= 0)
        {
            var s = _shelves[best];
            (x, y) = (s.X, s.Y);
            _shelves[best] = s with { X = s.X + width };
            return true;
        }
        x = y = 0;
        if (width > Width || _bottom + height > Height) return false;
        (x, y) = (0, _bottom);
        _shelves.Add((_bottom, height, width));
        _bottom += height;
        return true;
    }

    private bool Grow(int wanted)
    {
        if (Width < wanted || Height >= Width)
        {
            if (Width >= MaxSide) return Height < MaxSide && GrowHeight();
            Width *= 2;
            return true;
        }
        return GrowHeight();
    }

    private bool GrowHeight()
    {
        if (Height >= MaxSide) return false;
        Height *= 2;
        return true;
    }
}
