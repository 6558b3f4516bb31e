namespace Kestrano.Runtime;

/// <summary>Tweens any float through a getter and a setter (fill amounts, volumes).</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    internal FloatTween(SceneObject target, Func<float> get, Action<float> set, float to, float duration) : base(target, duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    protected override void Capture() => _from = _get();

    protected override void Apply(float eased, float raw) => _set(_from + (_to - _from) * eased);
}
