namespace Kestrano.Game.Platform;

/// <summary>The desktop window, where there is one: the keyboard's full-screen switch goes through it.</summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>Asks for full screen or back; the window switches between two frames.</summary>
    void ToggleFullscreen();
}
