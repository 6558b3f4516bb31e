using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// Placement of a scene object: local position, local Euler rotation (degrees) and local scale, relative to the
/// parent's centre, y up. World values are derived through the parents on demand.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    // The local matrix and rotation are read far more often than they change (every hit test and world position
    // walks the parents), so they are kept until a setter changes the values they come from.
    private bool _localCacheValid;
    private Quaternion _localRotation;
    private Matrix4x4 _localMatrix;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    /// <summary>Bumped on every change so that observers (physics) can tell that something moved the object.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped when the position or the rotation changes, not the scale: a growing or shrinking body is not moved.</summary>
    public int PlacementVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; _localCacheValid = false; Version++; PlacementVersion++; }
    }

    /// <summary>Local rotation in degrees, stored as set (a turn to 720 keeps 720 until read through a tween).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; _localCacheValid = false; Version++; PlacementVersion++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _localCacheValid = false; Version++; }
    }

    public Quaternion LocalRotation
    {
        get
        {
            if (!_localCacheValid) RefreshLocal();
            return _localRotation;
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (!_localCacheValid) RefreshLocal();
            return _localMatrix;
        }
    }

    private void RefreshLocal()
    {
        _localRotation = EulerMath.ToQuaternion(_localEuler);
        _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localCacheValid = true;
    }

    /// <summary>Local-to-world matrix (row vectors: world = local * WorldMatrix).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Owner.Parent; p != null; p = p.Parent) m *= p.Transform.LocalMatrix;
            return m;
        }
    }

    public Quaternion WorldRotation
    {
        get
        {
            var q = LocalRotation;
            for (var p = Owner.Parent; p != null; p = p.Parent) q = Quaternion.Concatenate(q, p.Transform.LocalRotation);
            return q;
        }
    }

    public Vector3 Position
    {
        get => Owner.Parent == null ? _localPosition : Vector3.Transform(_localPosition, Owner.Parent.Transform.WorldMatrix);
        set
        {
            if (Owner.Parent == null) { LocalPosition = value; return; }
            LocalPosition = Matrix4x4.Invert(Owner.Parent.Transform.WorldMatrix, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Owner.Parent == null ? EulerMath.Normalize(_localEuler) : EulerMath.FromQuaternion(WorldRotation);
        set
        {
            if (Owner.Parent == null) { LocalEulerAngles = value; return; }
            var parent = Owner.Parent.Transform.WorldRotation;
            var local = Quaternion.Concatenate(EulerMath.ToQuaternion(value), Quaternion.Inverse(parent));
            LocalEulerAngles = EulerMath.FromQuaternion(local);
        }
    }

    /// <summary>The product of the scales down the parent chain, ignoring rotation: enough for sizes of circles.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Owner.Parent; p != null; p = p.Parent) s *= p.Transform.LocalScale;
            return s;
        }
    }

    /// <summary>The object's up direction in the world's x-y plane.</summary>
    public Vector2 Up
    {
        get { var v = Vector3.Transform(Vector3.UnitY, WorldRotation); return Flat(v, Vector2.UnitY); }
    }

    /// <summary>The object's right direction in the world's x-y plane.</summary>
    public Vector2 Right
    {
        get { var v = Vector3.Transform(Vector3.UnitX, WorldRotation); return Flat(v, Vector2.UnitX); }
    }

    // An object turned edge-on has no direction in the plane; fall back rather than hand out NaN.
    private static Vector2 Flat(Vector3 v, Vector2 fallback)
    {
        var flat = new Vector2(v.X, v.Y);
        return flat.LengthSquared() < 1e-8f ? fallback : Vector2.Normalize(flat);
    }
}
