using System.Collections;

namespace Kestrano.Runtime;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
/// <para>Lifecycle, each step only while the object is active in the scene:</para>
/// <list type="number">
/// <item><c>Awake</c> — once, when the component is created on an active object (after the whole scene or template
/// tree it belongs to has been built and wired), or at the object's first activation.</item>
/// <item><c>Start</c> — once, before the component's first frame step, at step 2 of the next frame.</item>
/// <item><c>FixedUpdate</c> — every fixed step of 0.02 s of game time (none while the time scale is 0).</item>
/// <item><c>Update</c> — every frame.</item>
/// <item><c>OnDestroy</c> — once, at the end of the frame in which the object was destroyed.</item>
/// </list>
/// <para>One frame runs, in order: (1) time; (2) pending <c>Start</c> steps; (3) fixed steps, each followed by one
/// physics step; (4) pointer and keyboard events; (5) <c>Update</c> of all active components in creation order;
/// (6) timed routines whose wait is over, then delayed self-calls that are due; (7) tweens; (8) end of frame:
/// destroyed objects are removed and a requested scene load switches; (9) drawing (desktop only).
/// A component created during a frame starts on the next one. Deactivating an object stops the routines of its
/// components.</para>
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    internal bool AwakeDone;
    internal bool StartDone;
    internal bool StartQueued;
    internal bool DestroyDone;
    internal long Order;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public Engine Engine => SceneObject.Engine;
    public GameTime Time => Engine.Time;
    public IRandomSource Random => Engine.Random;
    public ServiceRegistry Services => Engine.Services;
    public ILog Log => Engine.Log;

    /// <summary>A disabled component gets no frame or fixed steps; its routines keep running.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsActiveAndEnabled => _sceneObject is { } o && Enabled && o.ActiveInScene && !o.IsGone;

    internal PressKind PressKind;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        PressKind = PressKinds.Of(GetType());
    }
    internal bool IsAttached => _sceneObject != null;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDestroy() { }

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunOnDestroy() => OnDestroy();

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first yield.</summary>
    public TimedRoutine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public static void StopRoutine(TimedRoutine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Runs this component's own method <paramref name="method"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string method, float delay) => Engine.Routines.Invoke(this, method, delay);

    public SceneObject? Find(string name) => Scene.Find(name);

    public Template? LoadTemplate(string path) => Engine.Templates.Load(path);

    public SceneObject Instantiate(Template template, SceneObject? parent = null) => Scene.Instantiate(template, parent);

    public SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Vector3 euler, SceneObject? parent = null) =>
        Scene.Instantiate(template, position, euler, parent);

    public void Destroy(SceneObject obj) => Scene.Destroy(obj);
}
