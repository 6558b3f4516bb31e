using System.Numerics;

namespace Kestrano.Desktop.Rendering;

/// <summary>Where a glyph drawn at its atlas's own size lands on the window's pixel grid.</summary>
internal static class GlyphPlacement
{
    /// <summary>
    /// The baseline snaps to whole pixels, so a line stays crisp and every glyph of it sits on one row; the pen
    /// keeps its fraction across, so the spaces between letters stay as even as the font made them. Rounding the
    /// pen too would move each letter by up to half a pixel on its own, which at the sizes of small captions
    /// opens and closes gaps a reader sees ("No ti me").
    /// </summary>
    public static Vector2 AtAtlasSize(Vector2 topLeft) => new(topLeft.X, MathF.Round(topLeft.Y));
}
