using System.Numerics;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// Stops the game where it stands and covers the board, so a paused challenge gives no free thinking time.
/// Retry and return leave from here through the advert cadence; the game stays paused until the reload.
/// </summary>
public sealed class PausePanel : Component
{
    public const string Title = " Pause";

    public bool ClickFlg;
    public SceneObject? LoadingPanel;
    public RichLabel? PauseText;

    /// <summary>The play panel's pause button; it goes dull once the challenge clock has run out.</summary>
    public Button? PauseButton;

    private Tween? _titleScramble;

    public bool IsOpen => Transform.LocalScale.X != 0f && Transform.LocalScale.Y != 0f;

    /// <summary>
    /// The challenge clock has run out and the result is two seconds away: a pause now would offer a retry that
    /// skips the result, so the beaten record would never be stored nor the game counted.
    /// </summary>
    public bool ChallengeOver => Engine.GameManager is { CurrentState: GameState.End };

    public void PausePanelOpen()
    {
        if (ChallengeOver) return;
        Services.TryGet<IPlayRecorder>()?.Paused();
        Time.TimeScale = 0f;
        Engine.SoundManager?.SoundPause();
        SceneObject.TweenScale(Vector3.One, 0f).SetUnscaled();
        if (PauseText != null)
        {
            _titleScramble?.Kill();
            _titleScramble = PauseText.TweenScramble(Title, 0.5f).SetUnscaled();
        }
    }

    public void PausePanelClose()
    {
        Services.TryGet<IPlayRecorder>()?.Resumed();
        Time.TimeScale = 1f;
        Engine.SoundManager?.SoundUnPause();
        SceneObject.TweenScale(Vector3.Zero, 0f).SetUnscaled();
        // A quick close must not let the title's scramble write into the hidden panel.
        _titleScramble?.Kill();
        _titleScramble = null;
        if (PauseText != null) PauseText.Text = string.Empty;
    }

    public void RetryClick() => LeaveRequest.Retry(Engine, ref ClickFlg);

    public void ReturnClick() => LeaveRequest.Return(Engine, ref ClickFlg);

    protected override void Update()
    {
        if (PauseButton != null) PauseButton.Interactable = !ChallengeOver;
        // The music stays paused: the reload replaces it.
        LeaveRequest.LeaveWhenClear(Engine, ref ClickFlg, LoadingPanel);
    }
}
