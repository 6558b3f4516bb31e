using System.Numerics;
using System.Text;
using Kestrano.Desktop.Rendering;
using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Window;

/// <summary>
/// Hands the player's mouse, keys, typed characters and window focus to the runtime as its raw events, with the
/// pointer in canvas pixels (bottom-left origin, y up) after the letterbox is undone. The mouse button comes from
/// the system's own events where there is a source for them, so that a click pressed and released between two
/// frames is still a click; raylib's once-a-frame state serves where there is none.
/// </summary>
internal sealed class InputMapper
{
    private readonly StringBuilder _typed = new();
    private readonly PointerButtons _buttons = new();
    private readonly KeyPresses _keys = new();
    /// <summary>The frame's key presses; raylib's own queue holds no more than this.</summary>
    private readonly int[] _presses = new int[16];
    private readonly IButtonEventSource? _native;
    private bool _nativeServed;
    private bool _focused = true;
    private int _focusHold;

    public InputMapper(IButtonEventSource? native = null) => _native = native;

    /// <summary>Passes no focus change on for the next frames (a full-screen switch makes the window manager shuffle the focus).</summary>
    public void HoldFocus(int frames) => _focusHold = Math.Max(_focusHold, frames);

    public void Feed(InputSystem input, Letterbox box, int renderWidth, int renderHeight, float pointerScaleX, float pointerScaleY)
    {
        bool focused = Raylib.IsWindowFocused();
        if (_focusHold > 0)
        {
            _focusHold--;
            focused = _focused;
        }
        if (focused != _focused)
        {
            _focused = focused;
            input.PushFocus(focused);
        }

        var mouse = Raylib.GetMousePosition();
        var screen = box.WindowToScreen(new Vector2(mouse.X * pointerScaleX, mouse.Y * pointerScaleY));
        _buttons.MoveTo(input, screen);
        // Read before the ring: whatever the source wrote before it stopped is in the ring by then.
        bool nativeActive = _native is { Active: true };
        if (_native != null) _buttons.Drain(_native.Events, input, box, renderWidth, renderHeight);
        if (!nativeActive)
        {
            _buttons.Poll(input, screen, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
                Raylib.IsMouseButtonDown(MouseButton.Left), takingOver: _nativeServed);
        }
        _nativeServed = nativeActive;

        bool pastePressed = false;
        int presses = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (presses < _presses.Length) _presses[presses++] = k;
            pastePressed |= k == (int)KeyboardKey.V;
        }

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c != 0x7F && Rune.IsValid(c)) _typed.Append(char.ConvertFromUtf32(c));
        // Pasting a name is typing it; the field drops what it cannot take.
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        if (control && pastePressed && input.FocusedField != null && Raylib.GetClipboardText_() is { Length: > 0 } pasted)
            _typed.Append(pasted);
        // Held down, Backspace goes on deleting.
        _keys.Frame(input, _presses.AsSpan(0, presses), _typed.Length > 0 ? _typed.ToString() : null,
            Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace), default(RaylibKeys));
    }

    /// <summary>A hand over what can be pressed, a text cursor over a text field.</summary>
    public static MouseCursor CursorFor(SceneObject? hovered)
    {
        if (hovered == null) return MouseCursor.Default;
        if (hovered.GetComponent<InputField>() != null) return MouseCursor.IBeam;
        if (hovered.GetComponent<Button>() is { Interactable: false }) return MouseCursor.Default;
        return MouseCursor.PointingHand;
    }

    private readonly struct RaylibKeys : IKeyState
    {
        public bool IsDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    }
}
