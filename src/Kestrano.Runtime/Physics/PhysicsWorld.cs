using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Kestrano.Runtime;

/// <summary>
/// A thin adapter over Aether.Physics2D. Bodies are built lazily from the objects' colliders and rigidbodies at
/// each fixed step, so components never see the physics library.
/// </summary>
public sealed class PhysicsWorld
{
    private const float Deg2Rad = MathF.PI / 180f;
    private readonly Dictionary<SceneObject, Entry> _entries = new();
    private readonly List<Entry> _scratch = new();
    private readonly Stack<Entry> _spareEntries = new();
    private readonly BodyPool _spareBodies = new();
    private World _world;
    private Vector2 _gravity = new(0, -9.81f);

    private sealed class Entry
    {
        public required SceneObject Owner;
        public Rigidbody2D? Rigidbody;
        public readonly List<Collider2D> Colliders = new();
        public Body? Body;
        public bool Dirty = true;
        public bool BuiltKinematic;
    }

    internal PhysicsWorld()
    {
        _world = NewWorld();
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = new AVec(value.X, value.Y); }
    }

    public int BodyCount => _world.BodyList.Count;

    private World NewWorld() => new(new AVec(_gravity.X, _gravity.Y));

    internal void Track(Collider2D collider)
    {
        var e = EntryFor(collider.SceneObject);
        if (!e.Colliders.Contains(collider)) e.Colliders.Add(collider);
        e.Dirty = true;
    }

    internal void Track(Rigidbody2D body)
    {
        var e = EntryFor(body.SceneObject);
        e.Rigidbody = body;
        e.Dirty = true;
    }

    internal void Untrack(Collider2D collider)
    {
        if (!_entries.TryGetValue(collider.SceneObject, out var e)) return;
        e.Colliders.Remove(collider);
        e.Dirty = true;
        if (e.Colliders.Count == 0 && e.Rigidbody == null) Remove(e);
    }

    internal void Untrack(Rigidbody2D body)
    {
        if (!_entries.TryGetValue(body.SceneObject, out var e)) return;
        e.Rigidbody = null;
        e.Dirty = true;
        if (e.Colliders.Count == 0) Remove(e);
    }

    internal void MarkDirty(Component c)
    {
        if (c.SceneObject is { } o && _entries.TryGetValue(o, out var e)) e.Dirty = true;
    }

    private Entry EntryFor(SceneObject o)
    {
        if (!_entries.TryGetValue(o, out var e))
        {
            if (_spareEntries.TryPop(out var spare))
            {
                spare.Owner = o;
                e = spare;
            }
            else e = new Entry { Owner = o };
            _entries[o] = e;
        }
        return e;
    }

    private void Remove(Entry e)
    {
        if (e.Body != null) Retire(e.Body);
        e.Body = null;
        _entries.Remove(e.Owner);
        // Bodies come and go all through a game; their entries and bodies are reused rather than left as garbage.
        e.Rigidbody = null;
        e.Colliders.Clear();
        e.Dirty = true;
        e.BuiltKinematic = false;
        if (_spareEntries.Count < BodyPool.MaxPerKind) _spareEntries.Push(e);
    }

    private void Retire(Body body)
    {
        _world.Remove(body);
        _spareBodies.Return(body);
    }

    internal Vector2 GetVelocity(Rigidbody2D rb) =>
        _entries.TryGetValue(rb.SceneObject, out var e) && e.Body != null ? new Vector2(e.Body.LinearVelocity.X, e.Body.LinearVelocity.Y) : Vector2.Zero;

    internal void SetVelocity(Rigidbody2D rb, Vector2 v)
    {
        if (_entries.TryGetValue(rb.SceneObject, out var e) && e.Body != null) e.Body.LinearVelocity = new AVec(v.X, v.Y);
    }

    internal float GetAngularVelocity(Rigidbody2D rb) =>
        _entries.TryGetValue(rb.SceneObject, out var e) && e.Body != null ? e.Body.AngularVelocity : 0f;

    internal void Step(float dt)
    {
        _scratch.Clear();
        _scratch.AddRange(_entries.Values);
        foreach (var e in _scratch) Prepare(e, dt);
        _world.Step(dt);
        foreach (var e in _scratch) WriteBack(e);
    }

    private void Prepare(Entry e, float dt)
    {
        var o = e.Owner;
        bool active = o.ActiveInScene && !o.IsDestroyed && !o.IsGone;
        var rb = e.Rigidbody;
        bool dynamic = rb != null && !rb.IsKinematic;

        var scale = o.Transform.LossyScale;
        var scale2 = new Vector2(scale.X, scale.Y);
        bool rescaled = false;
        foreach (var c in e.Colliders)
            if (c.BuiltScale != scale2) rescaled = true;

        if (e.Body == null || e.Dirty || (rescaled && !TryRescale(e, scale2))) Rebuild(e, scale2);
        var body = e.Body!;
        body.Enabled = active && e.Colliders.Exists(c => c.ColliderEnabled && c.Enabled) || (active && dynamic);
        if (!body.Enabled) return;

        var pos = o.Transform.Position;
        float angle = o.Transform.EulerAngles.Z * Deg2Rad;
        if (!dynamic)
        {
            // Placing a body where it already is changes nothing but costs a contact search (and its garbage) on
            // every step, for every wall.
            var at = new AVec(pos.X, pos.Y);
            if (body.Position != at || body.Rotation != angle) body.SetTransform(at, angle);
            return;
        }

        if (rb!.SyncedTransformVersion != o.Transform.PlacementVersion)
        {
            // Something else placed the object (a drag, a move tween): the body goes there and starts still. A scale
            // change does not count: it only resizes the shapes.
            body.SetTransform(new AVec(pos.X, pos.Y), angle);
            body.LinearVelocity = AVec.Zero;
            body.AngularVelocity = 0f;
        }
        body.IgnoreGravity = false;
        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        body.FixedRotation = rb.FixedRotation;
        if (rb.PendingForces is { Count: > 0 } forces)
        {
            foreach (var (f, mode) in forces)
            {
                var impulse = mode == ForceMode.Force ? f * dt : f;
                body.ApplyLinearImpulse(new AVec(impulse.X, impulse.Y));
            }
            forces.Clear();
        }
        if (rb.PendingTorques is { Count: > 0 } torques)
        {
            foreach (var (t, mode) in torques)
                body.ApplyAngularImpulse(mode == ForceMode.Force ? t * dt : t);
            torques.Clear();
        }
        if (rb.GravityScale != 1f)
        {
            // Aether has no per-body gravity scale: cancel the difference with a counter force.
            var g = _gravity * (rb.GravityScale - 1f) * body.Mass;
            body.ApplyForce(new AVec(g.X, g.Y));
        }
    }

    /// <summary>
    /// A body whose object only changed its size gets the same result as a rebuild (shapes at the new size, mass
    /// and placement from the object, awake), but keeps its body, fixtures and contacts: a scale tween would
    /// otherwise make a new body on every step it runs. Only circles resize in place; false leaves it to a rebuild.
    /// </summary>
    private static bool TryRescale(Entry e, Vector2 scale)
    {
        var body = e.Body!;
        foreach (var c in e.Colliders)
        {
            bool built = c.Fixture is Fixture f && f.Body == body;
            if (built != (c.ColliderEnabled && c.Enabled) || (built && c is not CircleCollider2D)) return false;
        }

        var rb = e.Rigidbody;
        bool dynamic = rb != null && !rb.IsKinematic;
        float grow = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        foreach (var c in e.Colliders)
        {
            c.BuiltScale = scale;
            if (c.Fixture is not Fixture f || f.Body != body) continue;
            FitCircle(f, (CircleCollider2D)c, grow);
        }
        body.ResetMassData();
        if (dynamic && e.Colliders.TrueForAll(static c => !c.ColliderEnabled)) body.Mass = 1f;
        if (dynamic)
        {
            if (rb!.Mass is { } mass && mass > 0f) body.Mass = mass;
            if (rb.Inertia is { } inertia && inertia > 0f) body.Inertia = inertia;
        }

        var pos = e.Owner.Transform.Position;
        var at = new AVec(pos.X, pos.Y);
        body.SetTransformIgnoreContacts(ref at, e.Owner.Transform.EulerAngles.Z * Deg2Rad);
        if (!dynamic)
        {
            body.LinearVelocity = AVec.Zero;
            body.AngularVelocity = 0f;
        }
        body.Awake = true;
        if (rb != null) rb.SyncedTransformVersion = e.Owner.Transform.PlacementVersion;
        return true;
    }

    private void Rebuild(Entry e, Vector2 scale)
    {
        var rb = e.Rigidbody;
        bool dynamic = rb != null && !rb.IsKinematic;
        var type = rb == null ? BodyType.Static : rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var pos = e.Owner.Transform.Position;
        AVec velocity = AVec.Zero;
        float angular = 0f;
        if (e.Body != null)
        {
            velocity = e.Body.LinearVelocity;
            angular = e.Body.AngularVelocity;
            Retire(e.Body);
        }
        float angle = e.Owner.Transform.EulerAngles.Z * Deg2Rad;
        float sx = MathF.Abs(scale.X), sy = MathF.Abs(scale.Y);
        var body = TryReuse(e, type, new AVec(pos.X, pos.Y), angle, MathF.Max(sx, sy));
        if (body == null)
        {
            body = _world.CreateBody(new AVec(pos.X, pos.Y), angle, type);
            AddFixtures(e, body, sx, sy);
        }
        body.SleepingAllowed = true;
        // Aether sweeps every awake dynamic body against static and kinematic ones each step, allocating as it
        // goes; a wall whose colliders all say they need no sweep is left out of it.
        body.IgnoreCCD = type != BodyType.Dynamic && e.Colliders.Count > 0 && e.Colliders.TrueForAll(static c => !c.ContinuousCollision);
        foreach (var c in e.Colliders) c.BuiltScale = scale;
        if (dynamic && e.Colliders.TrueForAll(c => !c.ColliderEnabled))
        {
            // A body without shapes still needs mass to fall.
            body.Mass = 1f;
        }
        if (dynamic)
        {
            if (rb!.Mass is { } mass && mass > 0f) body.Mass = mass;
            if (rb.Inertia is { } inertia && inertia > 0f) body.Inertia = inertia;
        }
        if (dynamic && e.BuiltKinematic == false && e.Body != null)
        {
            body.LinearVelocity = velocity;
            body.AngularVelocity = angular;
        }
        e.Body = body;
        e.BuiltKinematic = !dynamic;
        e.Dirty = false;
        if (rb != null) rb.SyncedTransformVersion = e.Owner.Transform.PlacementVersion;
    }

    private static void AddFixtures(Entry e, Body body, float sx, float sy)
    {
        foreach (var c in e.Colliders)
        {
            if (!c.ColliderEnabled || !c.Enabled) continue;
            Fixture f;
            switch (c)
            {
                case CircleCollider2D circle:
                    f = body.CreateCircle(MathF.Max(0.001f, circle.Radius * MathF.Max(sx, sy)), c.Density);
                    break;
                case BoxCollider2D box:
                    f = body.CreateRectangle(MathF.Max(0.001f, box.Width * sx), MathF.Max(0.001f, box.Height * sy), c.Density, AVec.Zero);
                    break;
                default:
                    continue;
            }
            Configure(f, c);
            c.Fixture = f;
        }
    }

    private static void Configure(Fixture f, Collider2D c)
    {
        f.Friction = c.Friction;
        f.Restitution = c.Restitution;
        // Aether refilters the contacts only when a layer really changes.
        f.CollisionCategories = (Category)c.Category;
        f.CollidesWith = (Category)c.CollidesWith;
    }

    /// <summary>An existing circle fixture made what a new one for the collider at this size would be.</summary>
    private static void FitCircle(Fixture f, CircleCollider2D circle, float grow)
    {
        f.Shape.Radius = MathF.Max(0.001f, circle.Radius * grow);
        if (f.Shape.Density != circle.Density) f.Shape.Density = circle.Density;
        Configure(f, circle);
    }

    /// <summary>
    /// A retired body of the same kind with as many circles as the object has enabled circle colliders, made to
    /// look new: shapes at the object's size, still, awake, placed and back in the world. Null when there is none
    /// or the object has other shapes.
    /// </summary>
    private Body? TryReuse(Entry e, BodyType type, AVec at, float angle, float grow)
    {
        int circles = 0;
        foreach (var c in e.Colliders)
        {
            if (!c.ColliderEnabled || !c.Enabled) continue;
            if (c is not CircleCollider2D) return null;
            circles++;
        }
        var body = _spareBodies.Take(type, circles);
        if (body == null) return null;
        int i = 0;
        foreach (var c in e.Colliders)
        {
            if (!c.ColliderEnabled || !c.Enabled) continue;
            var f = body.FixtureList[i++];
            FitCircle(f, (CircleCollider2D)c, grow);
            c.Fixture = f;
        }
        body.ResetMassData();
        body.Awake = false; // clears velocities, forces and the time it has lain still
        body.Awake = true;
        body.Enabled = true;
        body.IsBullet = false;
        body.FixedRotation = false;
        body.IgnoreGravity = false;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.Position = at;
        body.Rotation = angle;
        _world.Add(body);
        return body;
    }

    private static void WriteBack(Entry e)
    {
        var rb = e.Rigidbody;
        if (rb == null || rb.IsKinematic || e.Body == null || !e.Body.Enabled) return;
        var t = e.Owner.Transform;
        var p = e.Body.Position;
        var old = t.Position;
        t.Position = new Vector3(p.X, p.Y, old.Z);
        var euler = t.LocalEulerAngles;
        if (e.Owner.Parent == null || e.Owner.Parent.Transform.WorldRotation.IsIdentity)
            t.LocalEulerAngles = new Vector3(euler.X, euler.Y, e.Body.Rotation / Deg2Rad);
        rb.SyncedTransformVersion = t.PlacementVersion;
    }

    internal void Clear()
    {
        _entries.Clear();
        _spareBodies.Clear();
        _world = NewWorld();
    }
}
