namespace Kestrano.Runtime;

/// <summary>An image element: a shape filling the object's rectangle, with colour, optional gradient and fill amount.</summary>
public class ImageWidget : Component, IColored
{
    private float _fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>When set, the shape is shaded from <see cref="Color"/> at the top to this colour at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius (rounded rectangles) or ring thickness, in local units.</summary>
    public float CornerRadius { get; set; } = 24f;

    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of the image shows, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the image takes presses (so that a panel blocks what lies behind it).</summary>
    public bool RaycastTarget { get; set; } = true;
}
