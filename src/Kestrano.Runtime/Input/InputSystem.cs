using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// Pointer and keyboard input. The host queues raw events; at step 4 of the frame they are delivered in order:
/// a press goes to the topmost object hit (the user interface above the world), drags and the release go to the
/// object the press began on, and a release on that same object within <see cref="TapSlop"/> is a tap.
/// Keys pressed during the frame can be read until its end.
/// </summary>
public sealed class InputSystem
{
    /// <summary>How far (canvas pixels) a press may travel and still count as a tap.</summary>
    public const float TapSlop = 24f;

    private readonly Engine _engine;
    private readonly Queue<(InputEventKind Kind, Vector2 Pos, Key Key, string? Text)> _queue = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<Key> _consumed = new();
    private readonly List<SceneObject> _world = new();
    private readonly List<SceneObject> _ui = new();
    private readonly List<int> _uiEnds = new();
    private readonly List<int> _uiParents = new();
    private readonly Stack<int> _open = new();
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _pressPosition;
    private bool _movedBeyondSlop;
    private Button? _hoveredButton;
    private Scene? _collectedScene;
    private int _collectedVersion;
    private Button? _pressedButton;

    internal InputSystem(Engine engine) => _engine = engine;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>The object the current press began on (its pointer handler), if any.</summary>
    public SceneObject? PressedObject { get; private set; }

    /// <summary>The pressable object under the pointer now.</summary>
    public SceneObject? HoveredObject { get; private set; }

    public InputField? FocusedField { get; private set; }

    /// <summary>The window lost the input focus during this frame.</summary>
    public bool FocusLostThisFrame { get; private set; }

    public bool WindowFocused { get; private set; } = true;

    public string TypedThisFrame => _typed.ToString();

    /// <summary>Whether <paramref name="c"/> was typed during this frame (as the keyboard's layout makes it, '?' included).</summary>
    public bool Typed(char c)
    {
        for (int i = 0; i < _typed.Length; i++)
            if (_typed[i] == c) return true;
        return false;
    }

    // Host side: raw events, in the order they happened.
    public void PushPointerDown(Vector2 screen) => _queue.Enqueue((InputEventKind.PointerDown, screen, Key.None, null));
    public void PushPointerMove(Vector2 screen) => _queue.Enqueue((InputEventKind.PointerMove, screen, Key.None, null));
    public void PushPointerUp(Vector2 screen) => _queue.Enqueue((InputEventKind.PointerUp, screen, Key.None, null));
    public void PushKeyDown(Key key) => _queue.Enqueue((InputEventKind.KeyDown, default, key, null));
    public void PushKeyUp(Key key) => _queue.Enqueue((InputEventKind.KeyUp, default, key, null));
    public void PushText(string text) => _queue.Enqueue((InputEventKind.Text, default, Key.None, text));
    public void PushFocus(bool focused) => _queue.Enqueue((focused ? InputEventKind.FocusGained : InputEventKind.FocusLost, default, Key.None, null));

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>The key went down during this frame and no one has consumed it yet.</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key) && !_consumed.Contains(key);

    public bool WasReleased(Key key) => _released.Contains(key);

    /// <summary>Marks a key press of this frame as handled, so that nothing else reacts to it.</summary>
    public bool ConsumeKey(Key key)
    {
        if (!WasPressed(key)) return false;
        _consumed.Add(key);
        return true;
    }

    public bool AltHeld => _held.Contains(Key.LeftAlt) || _held.Contains(Key.RightAlt);

    internal void Focus(InputField? field)
    {
        if (FocusedField == field) return;
        if (FocusedField != null) FocusedField.IsFocused = false;
        FocusedField = field;
        if (field != null) field.IsFocused = true;
    }

    internal void Process()
    {
        while (_queue.Count > 0)
        {
            var (kind, pos, key, text) = _queue.Dequeue();
            if (kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp) _pointerSeen = true;
            switch (kind)
            {
                case InputEventKind.PointerDown: Down(pos); break;
                case InputEventKind.PointerMove: Move(pos); break;
                case InputEventKind.PointerUp: Up(pos); break;
                case InputEventKind.KeyDown:
                    if (_held.Add(key) || !_pressed.Contains(key)) _pressed.Add(key);
                    HandleFieldKey(key);
                    break;
                case InputEventKind.KeyUp:
                    _held.Remove(key);
                    _released.Add(key);
                    break;
                case InputEventKind.Text:
                    _typed.Append(text);
                    if (FocusedField is { } f && f.IsActiveAndEnabled && text != null) f.Type(text);
                    break;
                case InputEventKind.FocusLost:
                    if (WindowFocused) FocusLostThisFrame = true;
                    WindowFocused = false;
                    _held.Clear();
                    break;
                case InputEventKind.FocusGained:
                    WindowFocused = true;
                    break;
            }
        }
        UpdateHover();
    }

    private void HandleFieldKey(Key key)
    {
        if (FocusedField is not { } f || !f.IsActiveAndEnabled) return;
        if (key == Key.Backspace) { f.Backspace(); _consumed.Add(key); }
        // Alt+Enter belongs to the window (full screen), not to the field.
        else if (key == Key.Enter && !AltHeld) f.Submit();
    }

    private void Down(Vector2 pos)
    {
        PointerPosition = pos;
        PointerHeld = true;
        PointerPressedThisFrame = true;
        _pressPosition = pos;
        _movedBeyondSlop = false;
        var target = HitTest(pos);
        if (target != null && !Takes(target, pos)) target = null;
        if (!IsRepeat(pos)) _repeatScreen = target == null ? null : ScreenOf(target);
        _lastPressTime = _engine.Time.UnscaledTime;
        _lastPressPosition = pos;
        PressedObject = target;
        var field = target?.GetComponent<InputField>();
        Focus(field);
        _pressedButton = target?.GetComponent<Button>();
        if (_pressedButton != null) _pressedButton.IsPressed = true;
        if (target == null) return;
        var e = new PointerEvent(pos, pos, true);
        foreach (var h in HandlersOf<IPointerDownHandler>(target)) h.OnPointerDown(e);
    }

    private void Move(Vector2 pos)
    {
        bool moved = pos != PointerPosition;
        PointerPosition = pos;
        if (!moved || !PointerHeld || PressedObject == null) return;
        if (Vector2.Distance(pos, _pressPosition) > TapSlop) _movedBeyondSlop = true;
        if (!IsPressable(PressedObject)) return;
        var e = new PointerEvent(pos, _pressPosition, false);
        foreach (var h in HandlersOf<IDragHandler>(PressedObject)) h.OnDrag(e);
    }

    private void Up(Vector2 pos)
    {
        PointerPosition = pos;
        PointerHeld = false;
        if (_pressedButton != null) _pressedButton.IsPressed = false;
        _pressedButton = null;
        var pressed = PressedObject;
        PressedObject = null;
        if (pressed == null || pressed.IsGone) return;
        if (Vector2.Distance(pos, _pressPosition) > TapSlop) _movedBeyondSlop = true;
        var e = new PointerEvent(pos, _pressPosition, false);
        if (IsPressable(pressed))
            foreach (var h in HandlersOf<IPointerUpHandler>(pressed)) h.OnPointerUp(e);
        if (_movedBeyondSlop || pressed.IsDestroyed) return;
        if (HitTest(pos) != pressed) return;
        foreach (var h in HandlersOf<IPointerClickHandler>(pressed)) h.OnPointerClick(e);
    }

    /// <summary>
    /// How soon (real seconds) a press after the previous one, at the same spot, still belongs to the same hand
    /// movement: the second click of a double click, or one of a burst of clicks.
    /// </summary>
    public const double RepeatSeconds = 0.5;

    private double _lastPressTime = double.NegativeInfinity;
    private Vector2 _lastPressPosition;
    private SceneObject? _repeatScreen;

    /// <summary>
    /// Whether a press beginning now at <paramref name="screen"/> would count on <paramref name="target"/>: the
    /// panels it lies on stand fully shown, and a press repeated quickly at the same spot lands only on the screen
    /// the first press of the burst was made on, never on one that came in under the pointer meanwhile.
    /// </summary>
    public bool Takes(SceneObject target, Vector2 screen) =>
        !RefusesPresses(target) && (!IsRepeat(screen) || ScreenOf(target) == _repeatScreen);

    private bool IsRepeat(Vector2 screen) =>
        _engine.Time.UnscaledTime - _lastPressTime <= RepeatSeconds && Vector2.Distance(screen, _lastPressPosition) <= TapSlop;

    /// <summary>The screen an object belongs to: its nearest ancestor that gates presses (its panel), else none.</summary>
    private static SceneObject? ScreenOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var components = p.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPressGate) return p;
        }
        return null;
    }

    /// <summary>
    /// Whether a press at <paramref name="screen"/> on <paramref name="target"/>, refused now, would be taken after a
    /// short wait: its panel is on its way in, or the press is a quick repeat whose window is about to close. A
    /// panel on its way out never opens again by itself.
    /// </summary>
    public bool TakesSoon(SceneObject target, Vector2 screen)
    {
        if (Takes(target, screen)) return false;
        bool gated = false, opening = true;
        for (var p = target; p != null; p = p.Parent)
        {
            var components = p.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPressGate { TakesPressesNow: false } gate && components[i].Enabled)
                {
                    gated = true;
                    opening &= gate.OpensSoon;
                }
        }
        return gated ? opening : IsRepeat(screen);
    }

    /// <summary>Whether the object or one of its ancestors refuses presses just now (a panel still coming in or going).</summary>
    public static bool RefusesPresses(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var components = p.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPressGate { TakesPressesNow: false } && components[i].Enabled) return true;
        }
        return false;
    }

    /// <summary>A world object takes pointer events only while it has an enabled collider.</summary>
    private static bool IsPressable(SceneObject o)
    {
        if (o.IsGone || !o.ActiveInScene) return false;
        if (o.IsUi) return true;
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D col && col.ColliderEnabled && col.Enabled) return true;
        return false;
    }

    private static List<T> HandlersOf<T>(SceneObject o) where T : class
    {
        var list = new List<T>();
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].IsActiveAndEnabled) list.Add(t);
        return list;
    }

    private bool _pointerSeen;

    private void UpdateHover()
    {
        // Without a pointer (headless play driven by keys or scripts) there is nothing to hover.
        if (!_pointerSeen) return;
        var hovered = HitTest(PointerPosition);
        HoveredObject = hovered;
        var button = hovered?.GetComponent<Button>();
        if (button != _hoveredButton)
        {
            if (_hoveredButton != null) _hoveredButton.IsHovered = false;
            _hoveredButton = button;
            if (button != null) button.IsHovered = true;
        }
    }

    /// <summary>
    /// The object that a press at <paramref name="screen"/> would reach: the topmost user-interface element that
    /// takes presses (a panel's image blocks what lies behind it), else the topmost world object whose enabled
    /// collider contains the point. Returns the element's pointer handler, or null when nothing takes the press.
    /// </summary>
    public SceneObject? HitTest(Vector2 screen) => HitTest(screen, out _);

    public SceneObject? HitTest(Vector2 screen, out SceneObject? blockedBy)
    {
        blockedBy = null;
        var scene = _engine.Scene;
        if (scene != _collectedScene || scene.StructureVersion != _collectedVersion)
        {
            DrawOrder.Collect(scene, _world, _ui, _uiEnds);
            NoteUiParents();
            _collectedScene = scene;
            _collectedVersion = scene.StructureVersion;
        }
        var canvasPoint = screen - _engine.CanvasSize / 2f;
        for (int i = _ui.Count - 1; i >= 0; i--)
        {
            var o = _ui[i];
            if (o.IsDestroyed || !TakesPresses(o)) continue;
            if (!Reaches(i, canvasPoint, out int flattened))
            {
                // Under an element flattened by a zero scale (a hidden panel) nothing is reachable: what lies
                // between it and here in the list is its subtree, passed over whole.
                if (flattened >= 0) i = flattened;
                continue;
            }
            var handler = HandlerUp(o);
            if (handler == null) blockedBy = o;
            return handler;
        }
        var worldPoint = _engine.Camera.ScreenToWorld(new Vector3(screen, 0));
        var wp = new Vector2(worldPoint.X, worldPoint.Y);
        for (int i = _world.Count - 1; i >= 0; i--)
        {
            var o = _world[i];
            if (o.IsDestroyed) continue;
            var components = o.ComponentList;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not Collider2D col || !col.ColliderEnabled || !col.Enabled || !col.Contains(wp)) continue;
                var handler = HandlerUp(o);
                if (handler != null) return handler;
            }
        }
        return null;
    }

    /// <summary>For each element of the draw order, the index of its parent element there, or -1.</summary>
    private void NoteUiParents()
    {
        _uiParents.Clear();
        _open.Clear();
        for (int i = 0; i < _ui.Count; i++)
        {
            while (_open.Count > 0 && _uiEnds[_open.Peek()] <= i) _open.Pop();
            _uiParents.Add(_open.Count > 0 ? _open.Peek() : -1);
            _open.Push(i);
        }
        _open.Clear();
    }

    /// <summary>
    /// Whether the element at <paramref name="index"/> contains the point, as <see cref="ContainsCanvasPoint"/>
    /// decides; its world matrix is made on the way up, and the walk stops at an element flattened by a zero
    /// scale, whose index comes back in <paramref name="flattened"/> (else -1).
    /// </summary>
    private bool Reaches(int index, Vector2 canvasPoint, out int flattened)
    {
        flattened = -1;
        var o = _ui[index];
        var m = Matrix4x4.Identity;
        SceneObject top = o;
        for (int j = index; j >= 0; j = _uiParents[j])
        {
            top = _ui[j];
            var t = top.Transform;
            var scale = t.LocalScale;
            if (scale.X == 0f || scale.Y == 0f)
            {
                flattened = j;
                return false;
            }
            m *= t.LocalMatrix;
        }
        for (var p = top.Parent; p != null; p = p.Parent) m *= p.Transform.LocalMatrix;
        return Contains(m, o.Size, canvasPoint);
    }

    // Indexed loops over the components: this runs for many objects on every frame's hover test, and an
    // enumerator over the read-only list would be boxed each time.
    private static bool TakesPresses(SceneObject o)
    {
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            switch (c.PressKind)
            {
                case PressKind.Always: return true;
                case PressKind.ImageWhenRaycastTarget when ((ImageWidget)c).RaycastTarget: return true;
                case PressKind.LabelWhenRaycastTarget when ((Label)c).RaycastTarget: return true;
            }
        }
        return false;
    }

    private static SceneObject? HandlerUp(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var components = p.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is { Enabled: true } and (IPointerDownHandler or IPointerUpHandler or IDragHandler or IPointerClickHandler)) return p;
        }
        return null;
    }

    /// <summary>Whether a canvas-centred point lies in the object's rectangle as it is drawn (rotations and scales included).</summary>
    public static bool ContainsCanvasPoint(SceneObject o, Vector2 canvasPoint) => Contains(o.Transform.WorldMatrix, o.Size, canvasPoint);

    private static bool Contains(Matrix4x4 m, Vector2 size, Vector2 canvasPoint)
    {
        // 2D affine part of the projection onto the canvas (z dropped).
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-9f) return false;
        float px = canvasPoint.X - m.M41, py = canvasPoint.Y - m.M42;
        float x = (px * d - py * c) / det;
        float y = (py * a - px * b) / det;
        return MathF.Abs(x) <= size.X / 2f && MathF.Abs(y) <= size.Y / 2f;
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _consumed.Clear();
        _typed.Clear();
        PointerPressedThisFrame = false;
        FocusLostThisFrame = false;
    }

    internal void Reset()
    {
        _queue.Clear();
        _collectedScene = null;
        _world.Clear();
        _ui.Clear();
        _uiEnds.Clear();
        _uiParents.Clear();
        PressedObject = null;
        HoveredObject = null;
        _hoveredButton = null;
        _pressedButton = null;
        FocusedField = null;
        PointerHeld = false;
    }
}
