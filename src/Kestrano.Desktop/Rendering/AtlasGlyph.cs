namespace Kestrano.Desktop.Rendering;

/// <summary>Where a glyph's bitmap lies in its atlas (pixels, without padding) and where it sits from the pen: x right, y down from the ascent line.</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
