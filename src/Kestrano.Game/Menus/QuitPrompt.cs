using Kestrano.Game.Core;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>
/// "Quit Kestrano?": asked from the title (Esc) and from the settings (Quit). Quitting goes through the host's own
/// way out, the same as closing the window; staying only closes the prompt.
/// </summary>
public sealed class QuitPrompt : Component
{
    public PanelScript Panel = null!;

    public bool IsOpen => Panel.IsShown;

    public void Ask() => Panel.PanelOn();

    public void Stay() => Panel.PanelOff();

    public void Confirm()
    {
        if (Services.TryGet<IQuit>() is { } quit) quit.Quit();
        else
        {
            // A game with no host to leave (kept in memory): nothing to end, so the prompt must not linger.
            Log.Info("Quit was asked for, but this game has no window or process of its own to end.");
            Panel.PanelOff();
        }
    }
}
