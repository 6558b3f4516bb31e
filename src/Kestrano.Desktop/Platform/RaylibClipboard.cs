using Kestrano.Game.Platform;
using Raylib_cs;

namespace Kestrano.Desktop.Platform;

/// <summary>The system clipboard through the window; only a host with an open window registers it.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetClipboardText(text ?? string.Empty);
        return true;
    }
}
