/*
 * Checks the play screen's numbers: the challenge clock, the running score and the question
 * number. The tests step a GameTestHost until GameMg.Move shows an open question, the only time
 * the clock runs, then compare the labels with the values in MasterData. Clock cases write
 * ChallengeTimer directly instead of playing a whole minute, and a step must follow each write
 * before the labels show it.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Answering;

public class ClockTests
{
    private static string Clock(GameTestHost game) => Text(game, "TimeTen") + Text(game, "TimeOne");

    [Fact]
    public void The_clock_shows_60_for_the_first_0_99_s_of_open_questions_and_stands_still_between_questions()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 0);
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10));
        Assert.Equal("60", Clock(game));
        // The digits drop the fraction, so 60 still showing after 0.95 s and 59 after 1.05 s mean
        // that the clock starts close to 61.
        game.Advance(0.95);
        Assert.Equal("60", Clock(game));
        game.Advance(0.1);
        Assert.Equal("59", Clock(game));

        AnswerRight(game);
        float stopped = game.MasterData.ChallengeTimer;
        game.Advance(0.5);
        Assert.Equal(stopped, game.MasterData.ChallengeTimer);
        UntilNextQuestion(game);
        Assert.Equal(stopped, game.MasterData.ChallengeTimer);
        game.Step(2);
        Assert.True(game.MasterData.ChallengeTimer < stopped);
    }

    [Theory]
    [InlineData(11.05f, "11", false)]
    [InlineData(10.95f, "10", true)]
    [InlineData(0.5f, "00", true)]
    public void The_clock_turns_red_when_it_shows_10(float left, string shown, bool red)
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 0);
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10));
        // The next step takes one frame off before the digits are drawn, so a frame is added
        // first: the clock then shows 10.95 as 10, in red, and 11.05 as 11.
        game.MasterData.ChallengeTimer = left + 1f / 60f;
        game.Step();
        Assert.Equal(shown, Clock(game));
        Assert.Equal(red, game.Get<Label>("TimeTen").Color == Color.Red);
        Assert.Equal(red, game.Get<Label>("TimeOne").Color == Color.Red);
    }

    [Fact]
    public void Below_zero_the_clock_shows_00_closes_the_question_and_stops()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 0);
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10));
        // Less than one frame of 1/60 s, so a single step takes the timer to about -0.012. It then
        // keeps that exact value and is not set back to zero, while the digits show 00.
        game.MasterData.ChallengeTimer = 0.005f;
        game.Step();
        float after = game.MasterData.ChallengeTimer;
        Assert.True(after < 0f);
        Assert.False(game.GameMg.Move);
        Assert.Equal("00", Clock(game));
        game.Advance(1);
        Assert.Equal(after, game.MasterData.ChallengeTimer);
        Assert.Equal("00", Clock(game));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_running_score_counts_the_correct_answers_of_this_game_only(bool challenge)
    {
        using var game = new GameTestHost();
        StartGame(game, challenge, level: 0);
        game.Step();
        Assert.Equal("0", Text(game, "Cnt"));
        AnswerWrong(game);
        game.Advance(0.3);
        Assert.Equal("0", Text(game, "Cnt"));
        for (int k = 1; k <= 3; k++)
        {
            TapValue(game, game.GameMg.AnserTrue);
            UntilNextQuestion(game);
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(game, "Cnt"));
            // Monme numbers the open question, so it is one ahead of the correct answers: after
            // three it shows 4.
            Assert.Equal((k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Text(game, "Monme"));
            UntilTiles(game);
        }
        // Its mark lights up with the number at play start.
        Assert.Equal(1f, game.Get<ImageWidget>("CntMark").Color.A);

        game.Tap("PauseButton");
        game.Tap("PauseRetryButton");
        // The retry is over only when play is back and the count is cleared; the step after it
        // lets the label catch up.
        Assert.True(game.Host.StepUntil(() => game.Engine.GameManager!.CurrentState == GameState.Playing && game.MasterData.AnswerCount == 0, 2));
        game.Step();
        Assert.Equal("0", Text(game, "Cnt"));
    }

    [Fact]
    public void The_question_number_follows_the_answers_and_the_count_is_taken_once_when_shown()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: false, level: 0);
        game.Step();
        Assert.Equal("1", Text(game, "Monme"));
        for (int k = 0; k < 5; k++)
        {
            AnswerRight(game);
            UntilNextQuestion(game);
        }
        Assert.Equal("6", Text(game, "Monme"));

        // A separate object with its own label, created after five answers, so its first frame
        // takes the 5. Raising the count to 9 afterwards shows that it is not read again.
        var shown = game.Scene.CreateObject("ZenmonProbe", game.Find("MainPanel"));
        var label = shown.AddComponent<Label>();
        shown.AddComponent<Zenmon>().Text = label;
        game.Step();
        Assert.Equal("5", label.Text);
        game.MasterData.AnswerCount = 9;
        game.Step();
        Assert.Equal("5", label.Text);
    }
}
