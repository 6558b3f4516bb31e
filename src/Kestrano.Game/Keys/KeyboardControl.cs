using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// The keyboard of the desktop. Each key stands for a tap on one element of the topmost panel and goes through
/// the same path a tap takes: the element's button is pressed, or the tile's tap handler runs. Keys reach only the
/// topmost panel, so nothing behind a dialog reacts. While a text field has the focus, typing belongs to it and
/// only Esc stays a shortcut. F11 and Alt+Enter switch full screen wherever the player is.
/// </summary>
public sealed class KeyboardControl : Component
{
    private static readonly Key[] TileKeyOrder = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6];

    private readonly List<KeyPanel> _panels = new();

    /// <summary>The panels, topmost first.</summary>
    public IReadOnlyList<KeyPanel> Panels => _panels;

    /// <summary>The controls sheet that F1 or ? opens over the topmost panel.</summary>
    public ControlsSheet? Sheet;

    /// <summary>The panel that took the keys in the last frame (null when none showed).</summary>
    public KeyPanel? Topmost { get; private set; }

    /// <summary>Adds a panel; its place among the others follows its draw order.</summary>
    public KeyPanel Add(SceneObject panel, bool dialog)
    {
        var p = new KeyPanel(panel, dialog, _panels.Count);
        int i = 0;
        while (i < _panels.Count && (_panels[i].Panel.SortOrder > panel.SortOrder
            || (_panels[i].Panel.SortOrder == panel.SortOrder && _panels[i].Order < p.Order))) i++;
        _panels.Insert(i, p);
        return p;
    }

    public KeyPanel? PanelOf(SceneObject panel)
    {
        foreach (var p in _panels)
            if (ReferenceEquals(p.Panel, panel)) return p;
        return null;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        WindowKeys(input);
        foreach (var p in _panels) p.Observe();
        var top = FindTopmost();
        Topmost = top;

        var field = input.FocusedField;
        if (field != null && (top == null || top.Leaving || !IsUnder(field.SceneObject, top.Panel) || !Shown.IsShown(field.SceneObject)))
        {
            // A field that has gone or lies under another panel must not keep eating the keys.
            field.Blur();
            field = null;
        }

        if (Sheet != null && field == null && (input.ConsumeKey(Key.F1) || input.Typed('?')))
        {
            Sheet.Toggle(top);
            top = null;
        }

        if (top != null && !top.Leaving)
        {
            var bindings = top.Bindings;
            for (int i = 0; i < bindings.Count; i++)
            {
                var b = bindings[i];
                if (field != null && b.Key != Key.Escape) continue;
                if (!input.WasPressed(b.Key) || !CanPress(b.Button)) continue;
                input.ConsumeKey(b.Key);
                b.Button.Press();
            }
            if (field == null)
                foreach (var a in top.Actions)
                    if (input.ConsumeKey(a.Key)) a.Action();
            if (top.Tiles is { } tiles && field == null)
            {
                for (int k = 0; k < TileKeyOrder.Length; k++)
                    if (input.ConsumeKey(TileKeyOrder[k])) tiles.Tap(k + 1);
            }
        }

        foreach (var p in _panels)
            p.Tiles?.Track(showCaps: ReferenceEquals(p, top) && !p.Leaving);
    }

    private void WindowKeys(InputSystem input)
    {
        var window = Services.TryGet<IWindowControl>();
        if (input.ConsumeKey(Key.F11)) window?.ToggleFullscreen();
        // A script presses Alt and Enter within one frame, a player holds Alt across frames: both are the chord.
        bool alt = input.AltHeld || input.WasPressed(Key.LeftAlt) || input.WasPressed(Key.RightAlt);
        if (alt && input.ConsumeKey(Key.Enter)) window?.ToggleFullscreen();
    }

    private KeyPanel? FindTopmost()
    {
        foreach (var p in _panels)
        {
            if (!p.IsShown) continue;
            if (p.Leaving && !p.Dialog) continue;
            return p;
        }
        return null;
    }

    /// <summary>A button a tap could press: showing, switched on and its component awake.</summary>
    public static bool CanPress(Button button) =>
        button.IsActiveAndEnabled && button.Interactable && Shown.IsShown(button.SceneObject);

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var a = o; a != null; a = a.Parent)
            if (ReferenceEquals(a, ancestor)) return true;
        return false;
    }
}
