using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// Opens the pause panel when the window loses the focus during play, so a player called away does not come back
/// to a clock that ran on. Nothing else pauses by itself, and a game already paused stays as it is.
/// </summary>
public sealed class FocusPause : Component
{
    public PausePanel? Pause;
    public PanelScript? MainPanel;
    public PanelScript? ChallengeEndPanel;
    public PanelScript? KorvetEndPanel;
    public SceneObject? LoadingPanel;

    protected override void Update()
    {
        if (!Engine.Input.FocusLostThisFrame || Pause == null || !InPlay()) return;
        Pause.PausePanelOpen();
    }

    /// <summary>A game runs (the ready-go sequence included), unpaused, and no result or reload has begun.</summary>
    public bool InPlay()
    {
        if (Engine.GameManager is not { CurrentState: GameState.Playing }) return false;
        if (Pause == null || Pause.IsOpen || Time.TimeScale == 0f) return false;
        if (MainPanel is not { IsShown: true }) return false;
        if (ChallengeEndPanel is { IsShown: true } || KorvetEndPanel is { IsShown: true }) return false;
        return LoadingPanel == null || LoadingPanel.Transform.LocalScale.X == 0f;
    }
}
