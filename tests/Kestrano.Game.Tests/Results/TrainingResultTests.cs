/*
 * Checks the result of a training game: the split of its time into minutes and seconds, the switch
 * from play to result, the timed reveal of texts and buttons, and the counting of finished games.
 * Most tests reach the result by tapping the end button, either on a screen prepared by
 * ShowTrainingPlay or in a game started through PlayKit. Reveal times are measured in game time
 * from a t0 read right after the trigger, with samples placed shortly before and after a step.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.Results;
using Kestrano.Game.Tests.Answering;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class TrainingResultTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 65.9 gives 1 and 5, and 59.9 stays at 59. Minutes do not
    /// roll over into hours, so 3600 gives 60 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0, 0)]
    [InlineData(59.9f, 0, 59)]
    [InlineData(60f, 1, 0)]
    [InlineData(65.9f, 1, 5)]
    [InlineData(3599.5f, 59, 59)]
    [InlineData(3600f, 60, 0)]
    public void The_training_time_splits_into_whole_minutes_and_the_seconds_left(float t, long minutes, int seconds) =>
        Assert.Equal((minutes, seconds), KorvelEndScript.Split(t));

    [Fact]
    public void The_end_button_switches_to_the_result_stops_the_clock_hides_the_banner_and_reveals_on_time()
    {
        using var game = new GameTestHost();
        game.Step();
        ShowTrainingPlay(game, trainingSeconds: 65.9f, answers: 7);
        // The prepared screen skips the normal start of play, so the banner is shown by hand to
        // give the end button something to hide.
        game.Engine.Admob.bannerView!.Show();

        game.Tap("TrainingEndButton");
        double t0 = game.Engine.Time.Time;
        Assert.False(game.MasterData.Playing);
        Assert.False(game.Ads.Banners.Last().IsVisible);
        // The count and both time texts are set by the press itself, before the reveal makes the
        // texts visible.
        Assert.Equal(1, game.MasterData.GameCounter);
        Assert.Equal("1", game.Get<Label>("MinText").Text);
        Assert.Equal("5", game.Get<Label>("SecText").Text);

        game.Advance(0.25);
        Assert.True(game.Get<PanelScript>("KorvetEndPanel").IsShown);
        Assert.False(game.Get<PanelScript>("MainPanel").IsShown);

        // Brackets the first step at about 0.3 s: still inactive at 0.28, active at 0.32.
        RunTo(game, t0, 0.28);
        Assert.False(game.Find("TrainingZenmon").ActiveSelf);
        RunTo(game, t0, 0.32);
        Assert.True(game.Find("TrainingZenmon").ActiveSelf);
        RunTo(game, t0, 0.58);
        Assert.Equal("0,0,0", ScaleOf(game, "MinText"));
        RunTo(game, t0, 0.95);
        // Both texts grow to half scale, the seconds after the minutes: at 0.95 s the minutes have
        // arrived and the seconds have not.
        Assert.Equal("0.5,0.5,1", ScaleOf(game, "MinText"));
        Assert.NotEqual("0.5,0.5,1", ScaleOf(game, "SecText"));
        RunTo(game, t0, 1.18);
        Assert.Equal("0,0,0", ScaleOf(game, "TrainingRetryButton"));
        Assert.Equal("0.5,0.5,1", ScaleOf(game, "SecText"));
        RunTo(game, t0, 1.7);
        // The buttons end with a Z scale of 0, so 1,1,0 is their finished state.
        Assert.Equal("1,1,0", ScaleOf(game, "TrainingRetryButton"));
        Assert.Equal("1,1,0", ScaleOf(game, "TrainingReturnButton"));
    }

    [Theory]
    [InlineData("PauseReturnButton")]
    [InlineData("PauseRetryButton")]
    public void A_training_game_after_one_left_from_the_pause_panel_counts_only_its_own_play(string leave)
    {
        using var game = new GameTestHost();
        PlayKit.StartGame(game, challenge: false, level: 0);
        // Takes the first game past its six-second ready sequence, so about two seconds of play
        // are on its timer when it is left. Carried over, they would make the final reading about
        // 5 instead of 3.
        game.Advance(8);
        game.Tap("PauseButton");
        game.Tap(leave);
        Assert.True(ReloadsWithin(game, 1));
        game.Advance(0.6);
        // A return lands on the mode choice, so mode and level must be picked again; a retry goes
        // straight back into play.
        if (leave == "PauseReturnButton")
        {
            game.Tap("KorvelButton");
            game.Advance(0.6);
            game.Tap("EasyButton");
        }

        // Six seconds of ready sequence, then three seconds of play before the end button.
        Assert.True(game.Host.StepUntil(() => game.Find("TrainingEndButton").ActiveInScene, 7));
        // The extra 0.1 s keeps the time safely above 3 before the fraction is cut off.
        game.Advance(3.1);
        game.Tap("TrainingEndButton");
        Assert.Equal(("0", "3"), (game.Get<Label>("MinText").Text, game.Get<Label>("SecText").Text));
    }

    [Fact]
    public void A_second_press_of_the_end_button_does_not_count_the_game_twice()
    {
        using var game = new GameTestHost();
        game.Step();
        ShowTrainingPlay(game, trainingSeconds: 12f);
        game.Tap("TrainingEndButton");
        // Presses the screen point where the button sits, whether or not it still reacts, and the
        // count must stay at 1.
        game.Host.TapAt(game.Host.ScreenPointOf(game.Find("TrainingEndButton")));
        game.Advance(2);
        Assert.Equal(1, game.MasterData.GameCounter);
    }

    [Fact]
    public void The_self_starting_reveal_shows_the_three_displays_a_third_of_a_second_apart()
    {
        using var game = new GameTestHost();
        game.Step();
        var host = game.Scene.CreateObject("Reveal");
        var objects = new[] { "Z", "M", "S" }.Select(n => { var o = game.Scene.CreateObject(n); o.SetActive(false); return o; }).ToArray();
        // The component gets its three objects before the next step, in which it starts the reveal
        // without being called.
        var reveal = host.AddComponent<EndText2>();
        (reveal.Zenmon, reveal.Min, reveal.Sec) = (objects[0], objects[1], objects[2]);
        game.Step();
        double t0 = game.Engine.Time.Time;

        // The steps fall near 0.3, 0.6 and 0.9 s. The first sample comes just before the first
        // step and the others 0.02 s after one, so the active count goes 0, 1, 2, 3.
        foreach (var (at, shown) in new[] { (0.28, 0), (0.32, 1), (0.62, 2), (0.92, 3) })
        {
            RunTo(game, t0, at);
            Assert.Equal(shown, objects.Count(o => o.ActiveSelf));
        }
    }
}
