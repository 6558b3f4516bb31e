using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// An object of the scene: a name, an active flag, a parent, ordered children, a transform and components.
/// It is active in the scene when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject
{
    // Most objects are leaves: their child list is made with the first child. Nothing ever adds to the shared
    // empty one.
    private static readonly List<SceneObject> NoChildren = new(0);
    private List<SceneObject>? _children;
    // Room for a small object's components at once, so its list does not grow twice while it is built.
    private readonly List<Component> _components = new(6);
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = scene.NextObjectId();
    }

    public string Name { get; set; }
    public Scene Scene { get; }
    public Engine Engine => Scene.Engine;
    public Transform Transform { get; }
    internal long Id { get; }

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children ?? NoChildren;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Marked for destruction; it goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Removed from the scene for good.</summary>
    public bool IsGone { get; internal set; }

    /// <summary>Draw order among objects of the same space; higher draws later (on top). Ties keep tree order.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Scene.StructureChanged();
        }
    }

    private int _sortOrder;

    /// <summary>Size of the object's rectangle in its local units (UI elements, hit areas, drawing).</summary>
    public Vector2 Size { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInScene
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf || o.IsGone) return false;
            return true;
        }
    }

    /// <summary>True when this object or an ancestor carries a <see cref="Canvas"/>: it lives in canvas pixels.</summary>
    public bool IsUi
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (o._isCanvasRoot) return true;
            return false;
        }
    }

    internal bool _isCanvasRoot;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInScene;
        _activeSelf = active;
        Scene.StructureChanged();
        bool isActive = ActiveInScene;
        if (wasActive && !isActive) Scene.OnDeactivated(this);
        else if (!wasActive && isActive) Scene.OnActivated(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object only.");
        component.Attach(this);
        _components.Add(component);
        if (component is Canvas)
        {
            _isCanvasRoot = true;
            Scene.StructureChanged();
        }
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Object '{Name}' has no {typeof(T).Name}.");

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in ChildList)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    /// <summary>
    /// Re-parents this object. With <paramref name="keepWorld"/> its world placement stays; otherwise its local
    /// values stay and it moves with the new parent.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Transform.Position;
            worldRot = Transform.WorldRotation;
            worldScale = Transform.LossyScale;
        }

        bool wasActive = ActiveInScene;
        if (Parent != null) Parent._children?.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null) (parent._children ??= new()).Add(this);
        else Scene.AddRoot(this);
        Scene.StructureChanged();

        if (keepWorld)
        {
            Transform.Position = worldPos;
            var parentRot = parent?.Transform.WorldRotation ?? Quaternion.Identity;
            Transform.LocalEulerAngles = EulerMath.FromQuaternion(Quaternion.Concatenate(worldRot, Quaternion.Inverse(parentRot)));
            var parentScale = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(
                SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
        }

        bool isActive = ActiveInScene;
        if (wasActive && !isActive) Scene.OnDeactivated(this);
        else if (!wasActive && isActive) Scene.OnActivated(this);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-6f ? a : a / b;

    /// <summary>Finds a direct or deeper child by name, active or not.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.Name == name) return c;
            var deeper = c.FindChild(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Runs the method of that name (no arguments, any access level) on every component of this object.</summary>
    public void SendMessage(string method) => Scene.Engine.Messages.Send(this, method);

    internal void InsertChildInternal(SceneObject child)
    {
        (_children ??= new()).Add(child);
        Scene.StructureChanged();
    }

    internal void RemoveChildInternal(SceneObject child)
    {
        _children?.Remove(child);
        Scene.StructureChanged();
    }

    // The lists themselves, for the runtime's own loops: a foreach over the read-only views boxes an enumerator.
    internal List<Component> ComponentList => _components;
    internal List<SceneObject> ChildList => _children ?? NoChildren;
    internal void SetParentInternal(SceneObject? parent) => Parent = parent;
    internal void RemoveComponentsInternal() => _components.Clear();

    public override string ToString() => Name;
}
