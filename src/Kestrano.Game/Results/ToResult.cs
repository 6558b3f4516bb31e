using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>A result button that dims its own caption once pressed.</summary>
public sealed class ToResult : Component
{
    public static readonly Color Pressed = new(100 / 255f, 100 / 255f, 100 / 255f, 1f);

    public Label? text;

    public void OnClick()
    {
        if (text != null) text.Color = Pressed;
    }
}
