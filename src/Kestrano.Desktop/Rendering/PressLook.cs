using Kestrano.Runtime;

namespace Kestrano.Desktop.Rendering;

/// <summary>How a pressable thing shows the pointer: lighter under it, darker and a little smaller while held.</summary>
internal enum PressState { Idle, Hovered, Pressed, Off }

/// <summary>
/// The press state of an object as drawn. Buttons keep their own hover and press flags; a tile on the play field
/// (a world object that takes taps through its collider) is hovered or held when the pointer's object is it.
/// </summary>
internal static class PressLook
{
    public static PressState Of(SceneObject o, InputSystem input)
    {
        if (o.GetComponent<Button>() is { } b)
        {
            if (!b.Interactable) return PressState.Off;
            if (b.IsPressed && ReferenceEquals(input.PressedObject, o)) return PressState.Pressed;
            return b.IsHovered ? PressState.Hovered : PressState.Idle;
        }
        if (o.IsUi) return PressState.Idle;
        bool pressed = input.PointerHeld && ReferenceEquals(input.PressedObject, o);
        bool hovered = !input.PointerHeld && ReferenceEquals(input.HoveredObject, o);
        if (!pressed && !hovered || !Tappable(o)) return PressState.Idle;
        return pressed ? PressState.Pressed : PressState.Hovered;
    }

    /// <summary>A world object that answers a tap and whose collider still takes presses.</summary>
    public static bool Tappable(SceneObject o)
    {
        bool handler = false, collider = false;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is IPointerClickHandler) handler = true;
            if (c is Collider2D { ColliderEnabled: true }) collider = true;
        }
        return handler && collider;
    }
}
