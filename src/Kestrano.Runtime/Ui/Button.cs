namespace Kestrano.Runtime;

/// <summary>
/// A pressable element. A click is a press and a release on it within a small movement. Hover and pressed states
/// are kept for the renderer.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    private readonly List<Action> _actions = new();

    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    /// <summary>Binds an action; actions run in the order bound.</summary>
    public Button OnClick(Action action)
    {
        _actions.Add(action ?? throw new ArgumentNullException(nameof(action)));
        return this;
    }

    public int ActionCount => _actions.Count;

    /// <summary>Runs the bound actions as a click would (used by the keyboard path too).</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var a in _actions.ToArray()) a();
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Press();
}
