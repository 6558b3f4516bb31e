/*
 * Plays real games through PlayKit and compares what reaches the store with what the test itself
 * saw happen. Every test starts its own host with a fixed seed and then a training or a challenge,
 * and answers questions by tapping tiles. Rows are read back from game.Kept, where answers and
 * games are separate lists joined by GameId. Expected times come from the engine's game time or
 * the game's own timer, not from the wall clock, so the comparisons need only a small tolerance.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Stats;
using Kestrano.Game.Tests.Answering;

namespace Kestrano.Game.Tests.Stats;

public class RecordingTests
{
    /// <summary>Steps until the open question's tiles are on the field and returns the game time they came at.</summary>
    private static double TilesAppear(GameTestHost game)
    {
        PlayKit.UntilTiles(game);
        return game.Engine.Time.Time;
    }

    [Fact]
    public void Each_correct_answer_is_one_row_timed_from_its_tiles_to_the_tap_with_the_wrong_taps_before_it()
    {
        using var game = new GameTestHost(seed: 4);
        PlayKit.StartGame(game, challenge: false, level: 2);
        var expected = new List<(int Value, double Seconds, int Wrong)>();
        for (int q = 0; q < 4; q++)
        {
            double shown = TilesAppear(game);
            // Questions 0 and 2 get no wrong tap, 1 and 3 get one, so a count carried over from
            // one question to the next would show.
            int wrong = q % 2;
            if (wrong == 1) PlayKit.AnswerWrong(game);
            // The waits are 0.4, 0.7, 1.0 and 1.3 seconds, so that rows with swapped or summed
            // times cannot match.
            game.Advance(0.4 + 0.3 * q);
            int value = game.GameMg.AnserTrue;
            double tapped = 0;
            // The time is taken in the callback at the tap, because the helper may step the game
            // further before it returns.
            PlayKit.TapValue(game, value, () => tapped = game.Engine.Time.Time);
            expected.Add((value, tapped - shown, wrong));
            // The next question must be open before the loop measures again, or the old tiles
            // would be taken for the new ones.
            PlayKit.UntilNextQuestion(game);
        }

        var rows = game.Kept.Answers;
        Assert.Equal(expected.Count, rows.Count);
        for (int k = 0; k < rows.Count; k++)
        {
            Assert.Equal(expected[k].Value, rows[k].Value);
            Assert.Equal(2, rows[k].Level);
            Assert.Equal(expected[k].Wrong, rows[k].WrongTaps);
            // The tiles come in a fixed step and the tap in a frame: within two frames of each other.
            Assert.InRange(rows[k].TimeMs, expected[k].Seconds * 1000 - 40, expected[k].Seconds * 1000 + 40);
        }
        // Four rows with one distinct id: the answers belong to the same game.
        Assert.Single(rows.Select(r => r.GameId).Distinct());
    }

    [Fact]
    public void A_finished_training_is_kept_with_its_count_and_time_and_its_answers_share_its_id()
    {
        using var game = new GameTestHost(seed: 5);
        PlayKit.StartGame(game, challenge: false, level: 0);
        for (int q = 0; q < 3; q++)
        {
            PlayKit.AnswerRight(game);
            PlayKit.UntilNextQuestion(game);
        }
        // Read before the end button is tapped, so that the kept time is compared with the timer
        // as it stood when play stopped.
        float clock = game.MasterData.KorvelTimer;
        game.Tap("TrainingEndButton");
        game.Advance(0.5);

        var g = Assert.Single(game.Kept.Games);
        Assert.False(g.Challenge);
        Assert.True(g.Finished);
        Assert.Equal(0, g.Level);
        Assert.Equal(3, g.Count);
        Assert.InRange(g.PlayedMs, clock * 1000 - 20, clock * 1000 + 20);
        Assert.All(game.Kept.Answers, a => Assert.Equal(g.GameId, a.GameId));
        Assert.Equal(3, game.Kept.Answers.Count);
    }

    [Fact]
    public void A_challenge_is_kept_once_with_its_score_when_its_clock_runs_out_and_its_combo_is_on_each_answer()
    {
        using var game = new GameTestHost(seed: 6);
        PlayKit.StartGame(game, challenge: true, level: 1);
        // Waits for the first question to open, since the played time is counted from there and
        // not from the start of the game.
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10));
        double firstQuestion = game.Engine.Time.Time;
        for (int q = 0; q < 5; q++)
        {
            PlayKit.AnswerRight(game);
            PlayKit.UntilNextQuestion(game);
        }
        // No more answers are given, so the clock runs out by itself and the score stays at five.
        Assert.True(game.Host.StepUntil(() => PlayKit.Flow(game).CurrentState == GameState.End, 70));
        double end = game.Engine.Time.Time;
        // Runs on well past the end, so that a second record of the same game would be there for
        // Assert.Single to catch.
        game.Advance(5);

        var g = Assert.Single(game.Kept.Games);
        Assert.True(g.Challenge);
        Assert.True(g.Finished);
        Assert.Equal(game.MasterData.AnswerCount, g.Count);
        Assert.Equal(5, g.Count);
        // Played from the first question to the end of the clock, which only ran while questions were open.
        Assert.InRange(g.PlayedMs, 60_000, 70_000);
        Assert.InRange(g.PlayedMs, (end - firstQuestion) * 1000 - 40, (end - firstQuestion) * 1000 + 40);
        // Five right answers without a miss give the combos 1, 2, 3, 4 and 5, so the row already
        // includes its own answer in the combo.
        var combos = game.Kept.Answers.Select(a => a.Combo).ToList();
        Assert.Equal(Enumerable.Range(1, 5), combos);
    }

    [Fact]
    public void A_game_left_from_the_pause_keeps_its_answers_as_an_unfinished_game()
    {
        using var game = new GameTestHost(seed: 7);
        PlayKit.StartGame(game, challenge: true, level: 0);
        PlayKit.AnswerRight(game);
        PlayKit.UntilNextQuestion(game);
        // Leaves through the pause with a return to the title, not a retry; the steps after it let
        // the reload go through before the store is read.
        PlayKit.Reload(game, retry: false, ret: true);
        game.Step(3);

        var g = Assert.Single(game.Kept.Games);
        Assert.False(g.Finished);
        Assert.Equal(g.GameId, Assert.Single(game.Kept.Answers).GameId);
    }

    [Fact]
    public void The_book_of_the_screen_grows_with_every_answer()
    {
        using var game = new GameTestHost(seed: 8);
        var keeper = game.Engine.Services.Get<StatsKeeper>();
        // The book has to be loaded and empty here, or the counts of one below would prove
        // nothing.
        Assert.True(keeper.Book!.IsEmpty);
        PlayKit.StartGame(game, challenge: false, level: 3);
        PlayKit.AnswerRight(game);
        // Read straight after the answer, without waiting for the next question: the row and the
        // book are both up to date by then.
        var a = Assert.Single(game.Kept.Answers);
        Assert.Equal(1, keeper.Book.Cell(3, a.Value)!.Attempts);
        Assert.Equal(1, keeper.Book.AnswersAt(3));
    }
}
