using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// The game loop: one <see cref="Frame"/> call runs steps 1 to 8 of a frame (see <see cref="Component"/>); the
/// desktop host draws afterwards. Scenes are functions that build objects; loading one replaces the current scene
/// at the end of a frame, while static state of the game survives.
/// </summary>
public sealed class Engine
{
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private SceneLoadHandle? _pendingHandle;
    private double _fixedAccumulator;

    /// <param name="strict">
    /// Whether a programming error (a template path never registered, a message or delayed call nobody answers)
    /// throws after its log line. Tests and development choose it; a player's game logs the error and carries on.
    /// </param>
    /// <param name="canvasSize">The canvas in pixels: the user interface's space and the camera's view, the game's to choose.</param>
    public Engine(Vector2 canvasSize, ILog? log = null, IRandomSource? random = null, bool strict = false)
    {
        if (!(canvasSize.X > 0 && canvasSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(canvasSize));
        CanvasSize = canvasSize;
        Strict = strict;
        Log = log ?? new MemoryLog();
        Random = random ?? new SeededRandom();
        Time = new GameTime();
        MainThread = new MainThreadQueue(Log);
        Routines = new RoutineScheduler(this);
        Messages = new MessageDispatcher(this);
        Templates = new TemplateRegistry(Log, strict);
        Tweens = new TweenManager(this);
        Physics = new PhysicsWorld();
        Input = new InputSystem(this);
        Camera = new Camera(canvasSize);
        Scene = new Scene(this, "");
    }

    /// <summary>The canvas in pixels the host made the engine with.</summary>
    public Vector2 CanvasSize { get; }

    /// <summary>Whether programming errors throw; see the constructor.</summary>
    public bool Strict { get; }

    public ILog Log { get; }
    public IRandomSource Random { get; }
    public GameTime Time { get; }
    public MainThreadQueue MainThread { get; }
    public RoutineScheduler Routines { get; }
    public MessageDispatcher Messages { get; }
    public TemplateRegistry Templates { get; }
    public TweenManager Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputSystem Input { get; }
    public Camera Camera { get; }
    public AudioRegistry Audio { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public Scene Scene { get; private set; }

    /// <summary>Raised after a scene has been built, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    /// <summary>Replaces the scene at once (outside a frame) or at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        if (_inFrame) { _pendingLoad = name; return; }
        SwitchTo(name);
    }

    /// <summary>Loads in the background: the switch happens at the end of the next frame, at least one frame later.</summary>
    public SceneLoadHandle LoadSceneAsync(string name)
    {
        if (!_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        var handle = new SceneLoadHandle(name, Time.FrameCount);
        _pendingHandle = handle;
        return handle;
    }

    private bool _inFrame;

    /// <summary>Whether a <see cref="Frame"/> call is running (the scene's callbacks run inside one).</summary>
    public bool InFrame => _inFrame;

    /// <summary>The clock as it stood when the running frame began (outside a frame: as it stands now).</summary>
    public FrameClock ClockAtFrameStart => _inFrame ? _frameStartClock : Clock;

    /// <summary>The clock as it stands now.</summary>
    public FrameClock Clock => new(Time.Time, Time.UnscaledTime, _fixedAccumulator);

    /// <summary>
    /// Puts the clock back to a value a recording saw, so that a played-back game meets its waits and physics
    /// steps in the same frames; only between frames. The fixed-step remainder is reset by a scene load, so a
    /// caller that loads a scene restores it afterwards.
    /// </summary>
    public void RestoreClock(FrameClock clock)
    {
        if (_inFrame) throw new InvalidOperationException("The clock can be restored only between frames.");
        Time.Restore(clock.Time, clock.UnscaledTime);
        _fixedAccumulator = clock.FixedAccumulator;
    }

    /// <summary>Runs once a frame right after the input has been handed out, before the scene's updates.</summary>
    public Action? AfterInput { get; set; }

    /// <summary>
    /// An engine that runs and is shown in this one's place for a while (a replay being watched): each
    /// <see cref="Frame"/> runs a frame of the guest instead, and hosts feed and draw <see cref="Shown"/>. This
    /// engine stands still meanwhile, its scene, clock and queued callbacks as they were.
    /// </summary>
    public Engine? Guest
    {
        get => _guest;
        set
        {
            if (ReferenceEquals(value, this)) throw new ArgumentException("An engine cannot be its own guest.", nameof(value));
            if (value?.Guest != null) throw new ArgumentException("A guest engine cannot have a guest of its own.", nameof(value));
            _guest = value;
        }
    }

    /// <summary>Runs before each frame of the <see cref="Guest"/>, outside any frame: the place to set a guest up.</summary>
    public Action? BeforeGuestFrame { get; set; }

    /// <summary>Runs after each frame of the <see cref="Guest"/>, outside any frame: the place to end a guest.</summary>
    public Action? AfterGuestFrame { get; set; }

    /// <summary>The engine whose scene is on show and takes the input: the guest, while there is one.</summary>
    public Engine Shown => _guest ?? this;

    private Engine? _guest;

    private FrameClock _frameStartClock;

    public void Frame(double realElapsedSeconds)
    {
        if (_guest is { } guest)
        {
            BeforeGuestFrame?.Invoke();
            guest.Frame(realElapsedSeconds);
            AfterGuestFrame?.Invoke();
            return;
        }
        _frameStartClock = Clock;
        _inFrame = true;
        try
        {
            Time.Advance(realElapsedSeconds);
            MainThread.Drain();
            Scene.RunStarts();

            if (Time.TimeScale > 0f)
            {
                _fixedAccumulator += Time.DeltaTime;
                int guard = 0;
                while (_fixedAccumulator + 1e-7 >= GameTime.FixedDeltaTime && guard++ < 64)
                {
                    _fixedAccumulator -= GameTime.FixedDeltaTime;
                    Scene.RunFixedUpdates();
                    Physics.Step(GameTime.FixedDeltaTime);
                }
            }

            Input.Process();
            AfterInput?.Invoke();
            Scene.RunUpdates();
            Routines.RunDue();
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            Scene.EndOfFrame();
            Input.EndFrame();
        }
        finally { _inFrame = false; }

        if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            _pendingHandle = null;
            SwitchTo(name);
        }
        else if (_pendingHandle != null && _pendingHandle.RequestedFrame < Time.FrameCount)
        {
            var handle = _pendingHandle;
            _pendingHandle = null;
            SwitchTo(handle.SceneName);
            handle.IsDone = true;
        }
    }

    private void SwitchTo(string name)
    {
        Scene.UnloadAll();
        Tweens.Clear();
        Physics.Clear();
        Input.Reset();
        Routines.Clear();
        Audio.Clear();
        _fixedAccumulator = 0;
        var scene = new Scene(this, name);
        Scene = scene;
        scene.BeginBuild();
        try { _sceneBuilders[name](scene); }
        finally { scene.EndBuild(); }
        SceneLoaded?.Invoke(scene);
    }
}
