using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// Lights a verified row's clear press area faintly while the pointer is over it or holds it, so a row that can be
/// watched answers the pointer as a button does.
/// </summary>
public sealed class RowHoverLook : Component
{
    public const float HoverAlpha = 0.10f;
    public const float PressAlpha = 0.18f;

    public Button? Button;
    public ImageWidget? Image;

    private float _shown = -1f;

    protected override void Update()
    {
        if (Button == null || Image == null) return;
        float alpha = Button.IsPressed ? PressAlpha : Button.IsHovered ? HoverAlpha : 0f;
        if (alpha == _shown) return;
        _shown = alpha;
        Image.Color = Image.Color.WithAlpha(alpha);
    }
}
