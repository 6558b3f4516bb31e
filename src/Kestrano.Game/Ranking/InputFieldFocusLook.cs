using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>Lights the frame of a text field while it takes the keyboard.</summary>
public sealed class InputFieldFocusLook : Component
{
    public ImageWidget? Frame;
    public Color Focused;
    public Color Unfocused;

    private InputField? _field;

    protected override void Awake() => _field = SceneObject.GetComponent<InputField>();

    protected override void Update()
    {
        if (Frame != null && _field != null) Frame.OutlineColor = _field.IsFocused ? Focused : Unfocused;
    }
}
