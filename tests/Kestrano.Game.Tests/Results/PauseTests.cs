/*
 * Checks that pausing freezes game time through TimeScale 0 while the pause panel, its title and
 * the panel switches keep running on real time. Advance and StepUntil go on stepping frames during
 * a pause, so a test lets seconds pass and then asserts that clocks, banners and result texts have
 * not moved. Further tests leave by the panel's buttons and follow the flags through the reload,
 * or try to pause after a challenge has ended. ShowPlay or a fully started game puts the pause
 * button on the screen first.
 */
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Results;
using Kestrano.Game.Tests.Answering;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class PauseTests
{
    [Fact]
    public void Pause_stops_game_time_and_routines_while_its_own_tweens_run_and_resume_restores_them()
    {
        using var game = new GameTestHost();
        game.Step();
        double t0 = StartChallengeResult(game, level: 0, answers: 0);
        // Brings up the main panel over the running result sequence, so that the pause button can
        // be tapped while there is a timed routine to freeze.
        ShowPlay(game);

        game.Tap("PauseButton");
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal("1,1,1", ScaleOf(game, "PausePanel"));
        double pausedAt = game.Engine.Time.Time;
        game.Advance(0.6);
        // The scramble needs 0.6 s of real time to settle on the title, which has a leading space.
        Assert.Equal(" Pause", game.Get<Label>("PauseText").Text);

        // Panel switches run on real time, so they complete while paused; the result sequence does not move.
        game.Get<PanelScript>("TitlePanel").PanelOff();
        game.Advance(5);
        Assert.False(game.Get<PanelScript>("TitlePanel").IsShown);
        Assert.Equal(pausedAt, game.Engine.Time.Time);
        Assert.Equal("", game.Get<Label>("FinishText").Text);

        game.Tap("PauseResumeButton");
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal("0,0,0", ScaleOf(game, "PausePanel"));
        Assert.Equal("", game.Get<Label>("PauseText").Text);
        // t0 dates from before the pause, yet 1.6 still measures the sequence's own progress,
        // because game time gained nothing during the 5.6 s spent paused.
        RunTo(game, t0, 1.6);
        Assert.Equal("Finish", game.Get<Label>("FinishText").Text);
    }

    [Fact]
    public void The_title_replays_its_scramble_on_every_opening_and_a_quick_close_leaves_it_empty()
    {
        using var game = new GameTestHost();
        game.Step();
        ShowPlay(game);
        for (int i = 0; i < 3; i++)
        {
            game.Tap("PauseButton");
            Assert.Equal(0f, game.Engine.Time.TimeScale);
            // Six frames are too few for the scramble to finish, so the panel closes in the middle
            // of it. The second that follows would expose a leftover routine still writing to the
            // label.
            game.Step(6);
            Assert.NotEqual(" Pause", game.Get<Label>("PauseText").Text);
            game.Tap("PauseResumeButton");
            game.Advance(1);
            Assert.Equal(1f, game.Engine.Time.TimeScale);
            Assert.Equal("", game.Get<Label>("PauseText").Text);
        }
    }

    [Fact]
    public void The_pause_panel_covers_the_board()
    {
        using var game = new GameTestHost();
        game.Step();
        ShowPlay(game);
        game.Tap("PauseButton");
        // A null point means that no spot of the button can be pressed through the panel, so it
        // cannot be tapped again while paused.
        Assert.Null(game.Host.ReachablePoint(game.Find("PauseButton")));
    }

    [Theory]
    [InlineData("PauseRetryButton", true)]
    [InlineData("PauseReturnButton", false)]
    public void A_leave_from_the_pause_panel_reloads_behind_the_cover_with_its_flag(string button, bool retry)
    {
        using var game = new GameTestHost();
        game.Step();
        ShowPlay(game);
        game.Tap("PauseButton");
        game.Tap(button);

        // The cover is up and time runs again as soon as the tap returns, before the scene has
        // been replaced.
        Assert.Equal("1.1,1.1,1", ScaleOf(game, "SceneLoadingPanel"));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.True(ReloadsWithin(game, 0.1));
        // The fresh scene reads and clears its flag: a retry goes straight back into play, a return opens the mode choice.
        Assert.Equal(retry ? GameState.Playing : GameState.Mode, game.Engine.GameManager!.CurrentState);
        Assert.Equal((false, false), (game.MasterData.Retry, game.MasterData.Return));
        Assert.Equal(1, game.MasterData.AdCount);
        Assert.False(game.MasterData.InterstitialClose);
    }

    /// <summary>
    /// Covers two separate waits: the sequence before play, then the running clock with its music.
    /// In both, a pause longer than the remaining wait must change nothing.
    /// </summary>
    [Fact]
    public void Pause_stops_the_ready_go_sequence_and_the_challenge_clock_until_resumed()
    {
        using var game = new GameTestHost();
        PlayKit.StartGame(game, challenge: true, level: 0);
        Assert.True(game.Host.StepUntil(() => game.Get<Label>("ReadyGoText").Text == "Ready", 3));

        // Half a second later the banner would be wiped and "GO!" would follow; paused, it stays as it is.
        game.Tap("PauseButton");
        game.Advance(10);
        Assert.Equal("Ready", game.Get<Label>("ReadyGoText").Text);
        Assert.False(game.Find("TimeTen").ActiveSelf);
        Assert.Equal(MasterData.ChallengeStartSeconds, game.MasterData.ChallengeTimer);

        game.Tap("PauseResumeButton");
        Assert.True(game.Host.StepUntil(() => game.Find("TimeTen").ActiveSelf, 4.5), "the challenge begins once the sequence has run out");
        // Waits until the clock is visibly counting; a clock that had not started would make the
        // equality check after the pause meaningless.
        Assert.True(game.Host.StepUntil(() => game.MasterData.ChallengeTimer < 58f, 5));

        var music = game.Get<AudioPlayer>("SoundManager");
        Assert.True(music.IsPlaying && !music.IsPaused);
        game.Tap("PauseButton");
        Assert.True(music.IsPaused);
        float clock = game.MasterData.ChallengeTimer;
        game.Advance(8);
        // Exact float equality is intended: a paused frame must subtract nothing, not merely very
        // little.
        Assert.Equal(clock, game.MasterData.ChallengeTimer);
        game.Tap("PauseResumeButton");
        Assert.False(music.IsPaused);
        game.Advance(1);
        Assert.True(game.MasterData.ChallengeTimer < clock);
    }

    /// <summary>
    /// The three rows are the pause button, the Escape key and the loss of window focus.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("focus")]
    public void Once_the_challenge_clock_has_run_out_nothing_pauses_so_the_record_is_stored_and_the_game_counted(string path)
    {
        using var game = new GameTestHost();
        PlayKit.StartGame(game, challenge: true, level: 0);
        // One right answer is enough to beat the empty record of 0, so the result sequence has
        // something to store.
        PlayKit.AnswerRight(game);
        PlayKit.UntilNextQuestion(game);
        // Shortens the clock so that the challenge ends within the next two seconds of stepping.
        game.MasterData.ChallengeTimer = 0.1f;
        Assert.True(game.Host.StepUntil(() => PlayKit.Flow(game).CurrentState == GameState.End, 2));
        game.Advance(0.5);

        var pauseButton = game.Find("PauseButton");
        switch (path)
        {
            // Presses the screen point, so the input is sent although the button is expected to
            // refuse it.
            case "button": game.Host.TapAt(game.Host.ScreenPointOf(pauseButton)); break;
            case "escape": game.Host.PressKey(Key.Escape); break;
            default: game.Engine.Input.PushFocus(false); game.Step(); break;
        }

        Assert.False(game.Get<PausePanel>("PausePanel").IsOpen);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.False(pauseButton.RequireComponent<Button>().Interactable);
        // The record is written late in the result sequence, which runs on game time. A pause let
        // through here would freeze the sequence and this wait would run out.
        Assert.True(game.Host.StepUntil(() => game.Store.HasKey(SaveKeys.HiscoreEasy), 15), "the beaten record was not stored");
        Assert.Equal(1, game.Store.GetInt(SaveKeys.HiscoreEasy));
        Assert.Equal(1, game.MasterData.GameCounter);
    }
}
