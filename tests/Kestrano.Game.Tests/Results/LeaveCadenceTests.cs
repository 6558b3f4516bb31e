/*
 * Checks how leaving a training result, a challenge result or the pause panel leads to a scene
 * reload, and when an advert has to come first. The leaves share MasterData.AdCount, which
 * survives the reload; the third one sets it back to 0, shows the advert and holds the reload
 * until the advert closes. Tests that need just that third leave seed AdCount with 2. With
 * houseAds the advert is an object in the scene that can be tapped, otherwise the test closes it
 * through game.Ads.
 */
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class LeaveCadenceTests
{
    [Fact]
    public void Leaves_count_across_the_three_screens_and_the_third_reloads_only_after_its_advert_closes()
    {
        using var game = new GameTestHost(houseAds: true);
        game.Step();

        ShowTrainingPlay(game, trainingSeconds: 20);
        game.Tap("TrainingEndButton");
        // The result's buttons are revealed over time, so the wait has to outlast the reveal
        // before the retry can be tapped.
        game.Advance(1.8);
        game.Tap("TrainingRetryButton");
        Assert.True(ReloadsWithin(game, 0.1));
        Assert.Equal(1, game.MasterData.AdCount);

        // The retry goes straight back into training; its end button comes with the first question.
        Assert.Equal(GameState.Playing, game.Engine.GameManager!.CurrentState);
        game.Advance(6.1);
        Assert.True(game.Find("TrainingEndButton").ActiveInScene);
        game.Tap("PauseButton");
        game.Tap("PauseReturnButton");
        Assert.True(ReloadsWithin(game, 0.1));
        Assert.Equal(2, game.MasterData.AdCount);
        Assert.Equal(GameState.Mode, game.Engine.GameManager!.CurrentState);

        StartChallengeResult(game, level: 1, answers: 3);
        game.Advance(12.5);
        game.Tap("ChallengeRetryButton");
        // The third leave resets the count at the press, before the advert has closed, so 3 is not
        // seen here.
        Assert.Equal(0, game.MasterData.AdCount);
        Assert.True(IsShown(game.Find("InterstitialAd")));
        Assert.False(ReloadsWithin(game, 3), "no reload while the advert is up");

        game.Tap("InterstitialCloseButton");
        Assert.True(ReloadsWithin(game, 0.1));
        // The retry chosen before the advert still decides where the new scene starts.
        Assert.Equal(GameState.Playing, game.Engine.GameManager!.CurrentState);
        Assert.False(game.MasterData.InterstitialClose);
    }

    /// <summary>
    /// Game time stays at scale 0 for as long as the advert is up and returns to 1 with the reload.
    /// Without an advert due, leaving the pause panel restores the scale at the press.
    /// </summary>
    [Fact]
    public void An_advert_due_from_the_pause_panel_comes_up_while_the_game_stays_paused()
    {
        using var game = new GameTestHost(houseAds: true);
        game.Step();
        game.MasterData.AdCount = 2;
        ShowPlay(game);
        game.Advance(1);
        game.Tap("PauseButton");
        game.Tap("PauseRetryButton");
        Assert.True(IsShown(game.Find("InterstitialAd")));
        Assert.False(ReloadsWithin(game, 2));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Tap("InterstitialCloseButton");
        Assert.True(ReloadsWithin(game, 0.1));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_challenge_result_mutes_the_switched_on_channels_for_the_advert_and_unmutes_at_the_reload()
    {
        using var game = new GameTestHost();
        game.Step();
        var music = game.Get<AudioPlayer>("SoundManager");
        var effects = game.Get<AudioPlayer>("EfectSound");
        game.MasterData.Effect = false;
        // With effects switched off, 0.7 serves as a marker: muting would turn it into 0 and
        // unmuting could overwrite it, so an unchanged 0.7 shows that the channel was left alone
        // both times.
        effects.Volume = 0.7f;
        game.MasterData.AdCount = 2;
        StartChallengeResult(game, level: 0, answers: 0);
        game.Advance(12.5);

        game.Tap("ChallengeRetryButton");
        Assert.True(game.Ads.Interstitials.Last().Shown);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0.7f, effects.Volume);

        game.Step(5);
        Assert.Equal(0f, music.Volume);
        game.Ads.Interstitials.Last().Close();
        game.Step();
        Assert.Equal(SoundManager.MusicVolume, music.Volume);
        Assert.Equal(0.7f, effects.Volume);
    }

    /// <summary>
    /// AdCount starts at 0, so two counted presses give 2 and no advert interferes; from 1 they
    /// would reach the third leave.
    /// </summary>
    [Fact]
    public void Retry_and_return_pressed_before_the_reload_each_count_and_retry_wins()
    {
        using var game = new GameTestHost();
        game.Step();
        StartChallengeResult(game, level: 0, answers: 0);
        game.Advance(12.5);
        // Both presses land in one frame, before the cover comes up.
        foreach (var name in new[] { "ChallengeRetryButton", "ChallengeReturnButton" })
        {
            // The events are queued without a step in between, so the first step inside
            // ReloadsWithin handles both presses.
            var p = game.Host.ScreenPointOf(game.Find(name));
            game.Engine.Input.PushPointerMove(p);
            game.Engine.Input.PushPointerDown(p);
            game.Engine.Input.PushPointerUp(p);
        }
        Assert.True(ReloadsWithin(game, 0.1));
        Assert.Equal(2, game.MasterData.AdCount);
        Assert.Equal(GameState.Playing, game.Engine.GameManager!.CurrentState);
        Assert.Equal((false, false), (game.MasterData.Retry, game.MasterData.Return));
    }

    [Fact]
    public void The_plain_return_reloads_at_once_without_counting()
    {
        using var game = new GameTestHost();
        game.Step();
        // A counted leave would now be the third and bring the advert, so an unchanged 2 and no
        // shown interstitial prove that this button bypasses the cadence.
        game.MasterData.AdCount = 2;
        StartChallengeResult(game, level: 0, answers: 0);
        game.Advance(12.5);
        var before = game.Scene;
        game.Tap("ResultModeButton");
        // The scene has already been replaced when Tap returns, so no waiting helper is needed.
        Assert.NotSame(before, game.Scene);
        Assert.Equal(GameState.Mode, game.Engine.GameManager!.CurrentState);
        Assert.Equal(2, game.MasterData.AdCount);
        Assert.All(game.Ads.Interstitials, i => Assert.False(i.Shown));
    }
}
