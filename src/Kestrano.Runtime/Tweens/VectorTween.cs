/*
 * Moves one transform property of a scene object from its value at the first update to a target.
 * The base class calls Capture once to fix both ends, then Apply writes a blend of them as time
 * advances. Later cycles reuse those ends, so a restart jumps back to the first start value.
 */
using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>Tweens a scale, a world or local position, or a local rotation.</summary>
public sealed class VectorTween : Tween
{
    private readonly VectorProperty _property;
    private readonly Vector3 _target;
    private readonly RotateMode _rotateMode;
    private Vector3 _from;
    /// <summary>
    /// Set in Capture; for a shortest-way rotation it can differ from _target, which To reports.
    /// </summary>
    private Vector3 _to;

    internal VectorTween(SceneObject target, VectorProperty property, Vector3 to, float duration, RotateMode rotateMode = RotateMode.Shortest)
        : base(target, duration)
    {
        _property = property;
        _target = to;
        _rotateMode = rotateMode;
    }

    public VectorProperty Property => _property;

    /// <summary>The value the tween takes its property to.</summary>
    public Vector3 To => _target;

    protected override void Capture()
    {
        var t = Target.Transform;
        switch (_property)
        {
            case VectorProperty.LocalScale: _from = t.LocalScale; _to = _target; break;
            case VectorProperty.Position: _from = t.Position; _to = _target; break;
            case VectorProperty.LocalPosition: _from = t.LocalPosition; _to = _target; break;
            case VectorProperty.LocalRotation:
                // Rotations are read back in [0, 360), so a repeated full turn turns again.
                _from = EulerMath.Normalize(t.LocalEulerAngles);
                // The short way adds a signed difference to the start, so the end may leave [0,
                // 360): from 350 to 10 gives 350 + 20 = 370, not a sweep back through 180.
                _to = _rotateMode == RotateMode.Beyond360
                    ? _target
                    : new Vector3(
                        _from.X + EulerMath.DeltaAngle(_from.X, _target.X),
                        _from.Y + EulerMath.DeltaAngle(_from.Y, _target.Y),
                        _from.Z + EulerMath.DeltaAngle(_from.Z, _target.Z));
                break;
        }
    }

    protected override void Apply(float eased, float raw)
    {
        // Not clamped, so back eases overshoot: from 1 to 2, an eased 1.1 writes 2.1.
        var v = _from + (_to - _from) * eased;
        var t = Target.Transform;
        switch (_property)
        {
            case VectorProperty.LocalScale: t.LocalScale = v; break;
            case VectorProperty.Position: t.Position = v; break;
            case VectorProperty.LocalPosition: t.LocalPosition = v; break;
            case VectorProperty.LocalRotation: t.LocalEulerAngles = v; break;
        }
    }
}
