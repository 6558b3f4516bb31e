using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// The live object tree of one loaded scene. Structural changes made while the frame iterates are staged:
/// new components wait for the next frame's start step, destroyed objects go at the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    // The components whose type has a frame step or a fixed step of its own, in creation order: most of the
    // scene's components (images, labels, buttons) have neither, and the passes need not visit them.
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _deferredAwakes = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _startBatch = new();
    private int _deferDepth;
    private long _nextObjectId;
    private long _nextComponentOrder;
    private bool _componentsRemoved;

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }
    public string Name { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    internal IReadOnlyList<Component> AllComponents => _components;
    public bool IsUnloaded { get; internal set; }

    internal long NextObjectId() => ++_nextObjectId;

    /// <summary>
    /// Changes whenever the draw order may change: an object added, removed, re-parented, shown or hidden by its
    /// active flag, or re-sorted. The hit test keeps its draw list while it stays the same.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            if (parent.Scene != this) throw new InvalidOperationException("Parent belongs to another scene.");
            obj.SetParentInternal(parent);
            parent.InsertChildInternal(obj);
        }
        else _roots.Add(obj);
        StructureChanged();
        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        _roots.Add(obj);
        StructureChanged();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        _roots.Remove(obj);
        StructureChanged();
    }

    /// <summary>Builds several objects and wires them before any of them wakes up.</summary>
    public void BeginBuild() => _deferDepth++;

    public void EndBuild()
    {
        if (_deferDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--_deferDepth > 0) return;
        var batch = _componentSnapshots.Rent();
        batch.AddRange(_deferredAwakes);
        _deferredAwakes.Clear();
        try
        {
            foreach (var c in batch) WakeIfActive(c);
        }
        finally { _componentSnapshots.Return(batch); }
    }

    // Snapshots of lists that callbacks may change while they are walked; kept, because every question builds and
    // removes objects and each snapshot was garbage. Nested builds take a list of their own.
    private readonly SpareLists<Component> _componentSnapshots = new();
    private readonly SpareLists<SceneObject> _objectSnapshots = new();

    internal void Register(Component component)
    {
        component.Order = ++_nextComponentOrder;
        _components.Add(component);
        var steps = StepOverrides.Of(component.GetType());
        if (steps.Update) _updaters.Add(component);
        if (steps.FixedUpdate) _fixedUpdaters.Add(component);
        if (_deferDepth > 0) _deferredAwakes.Add(component);
        else WakeIfActive(component);
    }

    private void WakeIfActive(Component c)
    {
        var obj = c.SceneObject;
        if (obj.IsGone || obj.IsDestroyed || !obj.ActiveInScene) return;
        if (!c.AwakeDone)
        {
            c.AwakeDone = true;
            c.RunAwake();
        }
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (c.StartDone || c.StartQueued) return;
        c.StartQueued = true;
        _pendingStarts.Add(c);
    }

    internal void OnActivated(SceneObject obj)
    {
        if (_deferDepth > 0) return;
        WakeTree(obj);
    }

    private void WakeTree(SceneObject o)
    {
        if (o.ActiveInScene)
        {
            // Components added while these wake wake on their own; a component list only ever grows meanwhile.
            var components = o.ComponentList;
            for (int i = 0, n = components.Count; i < n && i < components.Count; i++) WakeIfActive(components[i]);
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) WakeTree(children[i]);
    }

    internal void OnDeactivated(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++) Engine.Routines.StopAll(components[i]);
        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++) OnDeactivated(children[i]);
    }

    internal void RunStarts()
    {
        if (_pendingStarts.Count == 0) return;
        _startBatch.Clear();
        _startBatch.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        foreach (var c in _startBatch)
        {
            c.StartQueued = false;
            var o = c.SceneObject;
            if (c.StartDone || o.IsGone || o.IsDestroyed) continue;
            if (!o.ActiveInScene) continue; // starts on its next activation
            c.StartDone = true;
            c.RunStart();
        }
        _startBatch.Clear();
    }

    internal void RunFixedUpdates()
    {
        int n = _fixedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _fixedUpdaters[i];
            if (c.StartDone && c.Enabled && !c.DestroyDone && c.SceneObject.ActiveInScene) c.RunFixedUpdate();
        }
    }

    internal void RunUpdates()
    {
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (c.StartDone && c.Enabled && !c.DestroyDone && c.SceneObject.ActiveInScene) c.RunUpdate();
        }
    }

    /// <summary>The first object active in the scene with exactly this name, in tree order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name, activeOnly: true);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also finds inactive objects (tools, tests and scene wiring).</summary>
    public SceneObject? FindAny(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name, activeOnly: false);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Resolves "A/B/C": C below B below the first object named A, active or not.</summary>
    public SceneObject? FindPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var current = FindAny(parts[0]);
        for (int i = 1; i < parts.Length && current != null; i++) current = current.FindChild(parts[i]);
        return current;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool activeOnly)
    {
        if (o.IsGone) return null;
        if (activeOnly && !o.ActiveSelf) return null;
        if (o.Name == name) return o;
        foreach (var c in o.ChildList)
        {
            var found = FindIn(c, name, activeOnly);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live object in tree order (roots first, then depth first).</summary>
    public void CollectObjects(List<SceneObject> into)
    {
        foreach (var r in _roots) Collect(r, into);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        if (o.IsGone) return;
        into.Add(o);
        foreach (var c in o.ChildList) Collect(c, into);
    }

    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        BeginBuild();
        SceneObject root;
        try
        {
            root = template.Build(this);
            if (parent != null) root.SetParent(parent, keepWorld: false);
        }
        finally { EndBuild(); }
        return root;
    }

    /// <summary>Instantiates at a world position and rotation, as a root unless a parent is given (then world placement is kept).</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Vector3 euler, SceneObject? parent = null)
    {
        BeginBuild();
        SceneObject root;
        try
        {
            root = template.Build(this);
            root.Transform.LocalPosition = position;
            root.Transform.LocalEulerAngles = euler;
            if (parent != null) root.SetParent(parent, keepWorld: true);
        }
        finally { EndBuild(); }
        return root;
    }

    /// <summary>Marks the object and its descendants; they are removed at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsGone) return;
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ChildList) MarkDestroyed(c);
    }

    internal void EndOfFrame()
    {
        if (_destroyQueue.Count > 0)
        {
            var batch = _objectSnapshots.Rent();
            batch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            try
            {
                foreach (var o in batch) RemoveTree(o, detach: true);
            }
            finally { _objectSnapshots.Return(batch); }
        }
        if (_componentsRemoved)
        {
            _components.RemoveAll(static c => c.DestroyDone);
            _updaters.RemoveAll(static c => c.DestroyDone);
            _fixedUpdaters.RemoveAll(static c => c.DestroyDone);
            _componentsRemoved = false;
        }
    }

    private void RemoveTree(SceneObject o, bool detach)
    {
        if (o.IsGone) return;
        if (o.ChildList.Count > 0)
        {
            var children = _objectSnapshots.Rent();
            children.AddRange(o.ChildList);
            try
            {
                foreach (var child in children) RemoveTree(child, detach: false);
            }
            finally { _objectSnapshots.Return(children); }
        }
        foreach (var c in o.ComponentList)
        {
            Engine.Routines.StopAll(c);
            if (c.AwakeDone && !c.DestroyDone)
            {
                try { c.RunOnDestroy(); }
                catch (Exception e) { Engine.Log.Error($"OnDestroy of {c.GetType().Name} on '{o.Name}' failed.", e); }
            }
            c.DestroyDone = true;
        }
        _componentsRemoved = true;
        o.IsGone = true;
        StructureChanged();
        if (detach)
        {
            if (o.Parent != null) o.Parent.RemoveChildInternal(o);
            else _roots.Remove(o);
        }
    }

    /// <summary>Destroys every object at once (scene switch).</summary>
    internal void UnloadAll()
    {
        foreach (var r in _roots.ToArray()) RemoveTree(r, detach: false);
        _roots.Clear();
        StructureChanged();
        _components.Clear();
        _updaters.Clear();
        _fixedUpdaters.Clear();
        _pendingStarts.Clear();
        _destroyQueue.Clear();
        IsUnloaded = true;
    }
}
