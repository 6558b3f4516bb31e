using System.Numerics;
using Kestrano.Desktop.Rendering;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Window;

/// <summary>
/// Turns the primary button's presses and releases into the runtime's pointer events, from whichever source
/// serves this frame: the system's own events when there are any to be had, raylib's once-a-frame state otherwise.
/// On the frame raylib takes over from a source that stopped, its press or release of that frame is one the source
/// already passed on, so a press both saw counts once. A release is passed on only while the button is down.
/// </summary>
internal sealed class PointerButtons
{
    private bool _down;

    /// <summary>The last pointer position passed on, so that a move is sent only when it changed.</summary>
    public Vector2 Last { get; private set; } = new(float.NaN);

    public void MoveTo(InputSystem input, Vector2 screen)
    {
        if (screen == Last) return;
        Last = screen;
        input.PushPointerMove(screen);
    }

    /// <summary>Every event the system reported since the last frame, in order, each at its own position.</summary>
    public void Drain(ButtonEventRing events, InputSystem input, Letterbox box, int renderWidth, int renderHeight)
    {
        while (events.TryRead(out var e))
        {
            var screen = box.WindowToScreen(new Vector2(e.X * renderWidth, e.Y * renderHeight));
            MoveTo(input, screen);
            if (e.Down) Press(input, screen);
            else Release(input, screen);
        }
    }

    /// <summary>
    /// raylib's view of this frame: it tells a press or a release, never both within one frame. When it takes
    /// over from a source that stopped, only the button's state counts: its edges were the source's to pass on.
    /// </summary>
    public void Poll(InputSystem input, Vector2 screen, bool pressed, bool released, bool held, bool takingOver)
    {
        if (takingOver)
        {
            if (!held) Release(input, screen);
            return;
        }
        if (pressed) Press(input, screen);
        if (released) Release(input, screen);
    }

    /// <summary>A press while down means a release was lost on the way; the runtime starts the new press afresh.</summary>
    private void Press(InputSystem input, Vector2 screen)
    {
        _down = true;
        input.PushPointerDown(screen);
    }

    private void Release(InputSystem input, Vector2 screen)
    {
        if (!_down) return;
        _down = false;
        input.PushPointerUp(screen);
    }
}
