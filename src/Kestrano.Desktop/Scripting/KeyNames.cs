using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>Key names of scripts: the runtime's names in any case, plus the usual short forms.</summary>
internal static class KeyNames
{
    public static Key? Parse(string name)
    {
        switch (name.ToLowerInvariant())
        {
            case "esc": return Key.Escape;
            case "return": return Key.Enter;
            case "bs": return Key.Backspace;
            case "del": return Key.Delete;
            case "alt": return Key.LeftAlt;
            case "shift": return Key.LeftShift;
            case "ctrl" or "control": return Key.LeftControl;
        }
        if (name.Length == 1 && name[0] is >= '0' and <= '9') return Key.Digit0 + (name[0] - '0');
        return Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None && Enum.IsDefined(k) && !int.TryParse(name, out _) ? k : null;
    }

    /// <summary>A key with the modifiers held around it, written "alt+enter"; null when a part is not a key.</summary>
    public static (Key[] Modifiers, Key Key)? ParseChord(string text)
    {
        var parts = text.Split('+');
        if (parts.Length == 1) return Parse(text) is { } single ? ([], single) : null;
        var modifiers = new Key[parts.Length - 1];
        for (int i = 0; i < modifiers.Length; i++)
        {
            if (Parse(parts[i]) is not { } m || m is not (Key.LeftAlt or Key.RightAlt or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl))
                return null;
            modifiers[i] = m;
        }
        return Parse(parts[^1]) is { } key ? (modifiers, key) : null;
    }
}
