using Kestrano.Desktop.Fonts;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// A glyph placed by the layout: pen position on its baseline, in the label's local units (centred, y up), and
/// the colour of its rich-text tag (null: the label's own colour).
/// </summary>
internal readonly record struct LaidGlyph(int Codepoint, FontFace Face, float X, float Baseline, Color? Color);
