using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// Makes the object's colliders move under physics. A kinematic body follows its transform; a dynamic one is
/// moved by gravity and forces and writes its position and z rotation back. Moving a dynamic body's transform
/// from outside (a drag, a tween) places the body there.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private bool _kinematic;

    public bool IsKinematic
    {
        get => _kinematic;
        set { _kinematic = value; Engine.Physics.MarkDirty(this); }
    }

    public float GravityScale { get; set; } = 1f;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.05f;
    public bool FixedRotation { get; set; }

    /// <summary>A fixed mass; null takes it from the shapes' areas and densities (which change with the scale).</summary>
    public float? Mass { get; set; }

    /// <summary>A fixed rotational inertia; null takes it from the shapes.</summary>
    public float? Inertia { get; set; }

    // Made on the first push: most bodies are never pushed.
    internal List<(Vector2 Value, ForceMode Mode)>? PendingForces;
    internal List<(float Value, ForceMode Mode)>? PendingTorques;
    internal int SyncedTransformVersion = -1;

    public Vector2 Velocity
    {
        get => Engine.Physics.GetVelocity(this);
        set => Engine.Physics.SetVelocity(this, value);
    }

    public float AngularVelocity => Engine.Physics.GetAngularVelocity(this);

    /// <summary>Adds a force in the x-y plane; a force acts for one fixed step.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force) => (PendingForces ??= new()).Add((force, mode));

    public void AddTorque(float torque, ForceMode mode = ForceMode.Force) => (PendingTorques ??= new()).Add((torque, mode));

    protected override void Awake() => Engine.Physics.Track(this);

    protected override void OnDestroy() => Engine.Physics.Untrack(this);
}
