using System.Numerics;
using System.Text;
using Kestrano.Desktop.Rendering;
using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Window;

/// <summary>
/// Hands the player's mouse, keys, typed characters and window focus to the runtime as its raw events, with the
/// pointer in canvas pixels (bottom-left origin, y up) after the letterbox is undone.
/// </summary>
internal sealed class InputMapper
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys = BuildKeys();
    private readonly StringBuilder _typed = new();
    private Vector2 _last = new(float.NaN);
    private bool _focused = true;
    private int _focusHold;

    /// <summary>Passes no focus change on for the next frames (a full-screen switch makes the window manager shuffle the focus).</summary>
    public void HoldFocus(int frames) => _focusHold = Math.Max(_focusHold, frames);

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
            list.Add((KeyboardKey.Kp0 + i, Key.Digit0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange(new[]
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        });
        return list.ToArray();
    }

    public void Feed(InputSystem input, Letterbox box, float renderScaleX, float renderScaleY)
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
        var screen = box.WindowToScreen(new Vector2(mouse.X * renderScaleX, mouse.Y * renderScaleY));
        if (screen != _last)
        {
            _last = screen;
            input.PushPointerMove(screen);
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PushPointerDown(screen);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PushPointerUp(screen);

        foreach (var (rk, key) in Keys)
        {
            if (Raylib.IsKeyPressed(rk) || (key == Key.Backspace && Raylib.IsKeyPressedRepeat(rk))) input.PushKeyDown(key);
            if (Raylib.IsKeyReleased(rk)) input.PushKeyUp(key);
        }

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 0x20 && c != 0x7F && Rune.IsValid(c)) _typed.Append(char.ConvertFromUtf32(c));
        // Pasting a name is typing it; the field drops what it cannot take.
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V) && input.FocusedField != null && Raylib.GetClipboardText_() is { Length: > 0 } pasted)
            _typed.Append(pasted);
        if (_typed.Length > 0) input.PushText(_typed.ToString());
    }

    /// <summary>A hand over what can be pressed, a text cursor over a text field.</summary>
    public static MouseCursor CursorFor(SceneObject? hovered)
    {
        if (hovered == null) return MouseCursor.Default;
        if (hovered.GetComponent<InputField>() != null) return MouseCursor.IBeam;
        if (hovered.GetComponent<Button>() is { Interactable: false }) return MouseCursor.Default;
        return MouseCursor.PointingHand;
    }
}
