using Kestrano.Runtime;

namespace Kestrano.Desktop.Rendering;

/// <summary>A label's layout with the inputs it was made from, so it is made again only when one changes.</summary>
internal sealed class CachedLayout
{
    public TextLayout Layout { get; } = new();
    private string? _text;
    private float _fontSize, _width, _lineSpacing;
    private FontAsset? _font;
    private bool _rich, _wrap, _ellipsis;
    private TextAlignment _alignment;

    public bool Matches(Label l, float width) =>
        ReferenceEquals(_text, l.Text) || string.Equals(_text, l.Text, StringComparison.Ordinal)
            ? _fontSize == l.FontSize && _width == width && _lineSpacing == l.LineSpacing && Equals(_font, l.Font)
              && _rich == l.RichText && _wrap == l.WordWrap && _ellipsis == l.Ellipsis && _alignment == l.Alignment
            : false;

    /// <summary>Matches no label until it is laid out again (a spare given to another label).</summary>
    public void Forget() => _text = null;

    public void Remember(Label l, float width)
    {
        _text = l.Text;
        _fontSize = l.FontSize;
        _width = width;
        _lineSpacing = l.LineSpacing;
        _font = l.Font;
        _rich = l.RichText;
        _wrap = l.WordWrap;
        _ellipsis = l.Ellipsis;
        _alignment = l.Alignment;
    }
}
