using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// One panel the keyboard can reach, with the buttons its keys press. Bindings are tried in the order made; the
/// first one whose button shows takes the key, so one key can fall back to another button (Esc: cancel, else OK).
/// </summary>
public sealed class KeyPanel
{
    private readonly List<KeyBinding> _bindings = new();
    private float _lastExtent;

    public KeyPanel(SceneObject panel, bool dialog, int order)
    {
        Panel = panel;
        Dialog = dialog;
        Order = order;
    }

    public SceneObject Panel { get; }

    /// <summary>
    /// A dialog keeps the keys from what lies behind it for as long as any of it shows, even on its way out, as
    /// its ground keeps the taps. A screen gives way the moment it starts to go, so the next screen's keys work
    /// while the two cross.
    /// </summary>
    public bool Dialog { get; }

    /// <summary>Build order, which breaks ties between panels of one layer.</summary>
    public int Order { get; }

    public IReadOnlyList<KeyBinding> Bindings => _bindings;

    private readonly List<KeyAction> _actions = new();

    /// <summary>Keys that act without a button of their own on the panel (Esc on the title asks to quit).</summary>
    public IReadOnlyList<KeyAction> Actions => _actions;

    /// <summary>The play screen's tiles, answered with the keys 1 to 6.</summary>
    public TileKeys? Tiles { get; set; }

    /// <summary>The panel is shrinking since the last frame: on its way out.</summary>
    public bool Leaving { get; private set; }

    public bool IsShown => Shown.IsShown(Panel);

    public KeyPanel Bind(Key key, Button button)
    {
        _bindings.Add(new KeyBinding(key, button));
        return this;
    }

    /// <param name="japanese">What the key does, for the controls sheet.</param>
    public KeyPanel On(Key key, Action action, string japanese, string english)
    {
        _actions.Add(new KeyAction(key, action, japanese, english));
        return this;
    }

    /// <summary>Once a frame, before the keys are read.</summary>
    public void Observe()
    {
        float extent = IsShown ? Shown.Extent(Panel) : 0f;
        Leaving = extent < _lastExtent;
        _lastExtent = extent;
    }
}
