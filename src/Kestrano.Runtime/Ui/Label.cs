namespace Kestrano.Runtime;

/// <summary>
/// A plain text element drawn inside the object's rectangle. Texts are kept exactly as set, control characters
/// included; the renderer draws no glyph for them. With <see cref="WordWrap"/> lines break at the rectangle's width.
/// </summary>
public class Label : Component, IColored
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Color Color { get; set; } = Color.White;
    public FontAsset Font { get; set; } = FontAsset.Japanese;

    /// <summary>Glyph height in the object's local units (canvas pixels for UI, world units in the world).</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool WordWrap { get; set; }

    /// <summary>
    /// One line whatever the text holds (line breaks draw nothing), and a text wider than the rectangle is cut and
    /// ends in an ellipsis, so it never runs into what stands beside it. The text itself is kept as set.
    /// </summary>
    public bool Ellipsis { get; set; }
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Interprets &lt;color=#rrggbb&gt;…&lt;/color&gt; tags when drawn.</summary>
    public bool RichText { get; set; }

    /// <summary>Whether the label takes presses (labels normally let them through).</summary>
    public bool RaycastTarget { get; set; }
}
