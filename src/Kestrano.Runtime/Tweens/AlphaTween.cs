/*
 * Reads the element's alpha at the first update, then on each update writes an interpolated alpha
 * into the element's current colour, so a hue changed meanwhile by other code is kept.
 */
namespace Kestrano.Runtime;

/// <summary>Tweens the alpha of a coloured element, keeping its hue.</summary>
public sealed class AlphaTween : Tween
{
    private readonly IColored _element;
    private readonly float _to;
    private float _from;

    internal AlphaTween(SceneObject target, IColored element, float to, float duration) : base(target, duration)
    {
        _element = element;
        _to = to;
    }

    protected override void Capture() => _from = _element.Color.A;

    protected override void Apply(float eased, float raw) => _element.Color = _element.Color.WithAlpha(_from + (_to - _from) * eased);
}
