using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>Colours a binary digit so that a one and a zero are told apart at a glance.</summary>
public sealed class DigitTint : Component
{
    public Label? Digit;
    public ImageWidget? Card;
    public Color One = Color.White;
    public Color Zero = Color.White;
    public Color CardOutlineOne = Color.White;
    public Color CardOutlineIdle = Color.White;

    protected override void Update()
    {
        if (Digit == null) return;
        bool one = Digit.Text == "1";
        Digit.Color = one ? One : Zero;
        if (Card != null) Card.OutlineColor = one ? CardOutlineOne : CardOutlineIdle;
    }
}
