using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Window;

/// <summary>Whether a key is down now, as raylib knows it after the frame's events.</summary>
internal interface IKeyState
{
    bool IsDown(KeyboardKey key);
}

/// <summary>
/// The keys the game knows, turned into the runtime's key events. Presses come from raylib's queue of the
/// frame's presses, one for each, so a key pressed and released between two frames is still pressed; a key
/// that is not down once the frame's presses are in has been released.
/// </summary>
internal sealed class KeyPresses
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys = BuildKeys();
    private static readonly int[] IndexOf = BuildIndex();
    private readonly bool[] _down = new bool[Keys.Length];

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

    private static int[] BuildIndex()
    {
        var index = new int[Keys.Max(k => (int)k.Raylib) + 1];
        Array.Fill(index, -1);
        for (int i = 0; i < Keys.Length; i++) index[(int)Keys[i].Raylib] = i;
        return index;
    }

    /// <summary>
    /// One frame of the keyboard, in the order the runtime gets it. raylib keeps the frame's key presses and its
    /// typed characters in two queues, so how they interleaved is lost. Enter types nothing and confirms what was
    /// typed: it goes after the frame's characters, so a name typed and confirmed within one frame (a fast hand, a
    /// paste, a tool that types) is confirmed whole instead of empty. Every other key goes before them, as it did.
    /// </summary>
    /// <param name="codes">The frame's presses from raylib's queue, oldest first.</param>
    /// <param name="typed">The frame's characters, or null for none.</param>
    /// <param name="backspaceRepeat">Backspace is held down and repeats this frame.</param>
    public void Frame<TState>(InputSystem input, ReadOnlySpan<int> codes, string? typed, bool backspaceRepeat, TState state)
        where TState : IKeyState
    {
        foreach (int code in codes)
            if (!Confirms(code)) Pressed(input, code);
        if (backspaceRepeat) input.PushKeyDown(Key.Backspace);
        if (!string.IsNullOrEmpty(typed)) input.PushText(typed);
        foreach (int code in codes)
            if (Confirms(code)) Pressed(input, code);
        Released(input, state);
    }

    private static bool Confirms(int code) => code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;

    /// <summary>One press from raylib's queue (its key code); keys the game does not know are left out.</summary>
    public void Pressed(InputSystem input, int code)
    {
        if ((uint)code >= (uint)IndexOf.Length || IndexOf[code] is var i && i < 0) return;
        _down[i] = true;
        input.PushKeyDown(Keys[i].Key);
    }

    /// <summary>After the frame's presses: every key pressed before and not down now was released.</summary>
    public void Released<TState>(InputSystem input, TState state) where TState : IKeyState
    {
        for (int i = 0; i < _down.Length; i++)
        {
            if (!_down[i] || state.IsDown(Keys[i].Raylib)) continue;
            _down[i] = false;
            input.PushKeyUp(Keys[i].Key);
        }
    }
}
