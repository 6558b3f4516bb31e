using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// A collision shape of the object. It takes part in physics (static unless the object has a
/// <see cref="Rigidbody2D"/>) and makes the object pressable. A disabled collider does neither.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _colliderEnabled = true;

    /// <summary>Switches the collider on or off for physics and for presses.</summary>
    public bool ColliderEnabled
    {
        get => _colliderEnabled;
        set { _colliderEnabled = value; Engine.Physics.MarkDirty(this); }
    }

    /// <summary>The collision layer this shape is on (one bit).</summary>
    public ushort Category { get; set; } = 1;

    /// <summary>The layers this shape collides with; 0 collides with nothing.</summary>
    public ushort CollidesWith { get; set; } = 0xFFFF;

    /// <summary>
    /// Whether fast bodies are swept against this shape so they cannot pass through it within one step. Only a
    /// static or kinematic object's shapes can opt out (when all of them do); a wall that nothing hits fast can.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set { _continuous = value; Engine.Physics.MarkDirty(this); }
    }

    private bool _continuous = true;

    public float Friction { get; set; } = 0.3f;
    public float Restitution { get; set; } = 0.1f;
    public float Density { get; set; } = 1f;

    internal object? Fixture;
    internal Vector2 BuiltScale;

    /// <summary>Whether a world point lies inside the shape as the object is placed now.</summary>
    public abstract bool Contains(Vector2 worldPoint);

    protected override void Awake() => Engine.Physics.Track(this);

    protected override void OnDestroy() => Engine.Physics.Untrack(this);
}
