/*
 * Plays training and challenge games through GameTestHost and checks the guide that walks a player
 * through one question: Waiting, Places, Sum, Tap, Done. Enter moves it from Places to Sum to Tap,
 * and an answer or the skip button ends it. The end is saved as 1 under DoneKey in a
 * MemoryKeyValueStore, which each test creates itself so that it can preset the value, read it
 * back or hand it to a second game. UntilGuide comes before any check of a step, because the guide
 * waits for a question.
 */
using System.Globalization;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Guide;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;
using static Kestrano.Game.Tests.Keys.KeysKit;

namespace Kestrano.Game.Tests.Guide;

public class GuideTests
{
    private static FirstGameGuide Guide(GameTestHost game) => game.Get<FirstGameGuide>("GuidePanel");

    /// <summary>
    /// Needs both the step and the panel, since the step can change before the panel is visible. It
    /// gives up after 12 seconds and returns false, so callers assert the result.
    /// </summary>
    private static bool UntilGuide(GameTestHost game) =>
        game.Host.StepUntil(() => Guide(game).Current != FirstGameGuide.Step.Waiting && Shows(game, "GuidePanel"), 12);

    [Theory]
    [InlineData("en", "1, 2, 4, 8", "Tap the coin")]
    [InlineData("ja", "1, 2, 4, 8", "の コインを タップ")]
    public void The_first_training_game_walks_through_one_question_and_the_second_shows_nothing(string language, string weights, string tap)
    {
        // Lives outside both using blocks: the second game must read what the first one saved.
        var store = new MemoryKeyValueStore();
        using (var game = new GameTestHost(language: language, store: store))
        {
            StartGame(game, challenge: false, level: 1);
            Assert.True(UntilGuide(game));
            var guide = Guide(game);
            // Read once while the question is open, then used for the sum, the hint and the key to
            // press.
            int value = game.GameMg.AnserTrue;
            Assert.Contains(weights, game.Get<Label>("GuideText").Text);
            Assert.All(new[] { 1, 2, 4, 8 }, w => Assert.Equal(w.ToString(CultureInfo.InvariantCulture), game.Get<Label>("GuideWeight" + w).Text));

            Press(game, Key.Enter);
            Assert.Equal(FirstGameGuide.Step.Sum, guide.Current);
            Assert.EndsWith(GuideTexts.Addition(value, 4), game.Get<Label>("GuideText").Text);

            Press(game, Key.Enter);
            Assert.Equal(FirstGameGuide.Step.Tap, guide.Current);
            var hint = game.Get<Label>("GuideText");
            Assert.Contains(tap, hint.Text);
            Assert.Contains(value.ToString(CultureInfo.InvariantCulture), hint.Text);
            // If the value 5 sits under cap 3, the hint has to name both 5 and 3.
            Assert.Contains(KeyOf(game, value).ToString(CultureInfo.InvariantCulture), hint.Text);

            // The hint's key answers, as every key does once the guide has stepped aside.
            Press(game, Digit(KeyOf(game, value)));
            game.Step(2);
            Assert.Equal(FirstGameGuide.Step.Done, guide.Current);
            game.Advance(0.3);
            Assert.False(Shows(game, "GuidePanel"));
            Assert.Equal(1, store.GetInt(FirstGameGuide.DoneKey));
        }

        using (var game = new GameTestHost(language: language, store: store))
        {
            StartGame(game, challenge: false, level: 1);
            UntilSixKeyed(game);
            // Two more seconds with all tiles keyed, so that Waiting below means the guide stays
            // away and is not merely late.
            game.Advance(2);
            Assert.Equal(FirstGameGuide.Step.Waiting, Guide(game).Current);
            Assert.False(Shows(game, "GuidePanel"));
        }
    }

    [Fact]
    public void Skip_ends_the_guide_for_good_and_a_challenge_never_shows_it()
    {
        var store = new MemoryKeyValueStore();
        using (var game = new GameTestHost(store: store))
        {
            // The challenge runs first on the shared store: the training game after it proves that
            // a challenge does not use the guide up.
            StartGame(game, challenge: true, level: 0);
            UntilSixKeyed(game);
            game.Advance(2);
            Assert.Equal(FirstGameGuide.Step.Waiting, Guide(game).Current);
        }
        using (var game = new GameTestHost(store: store))
        {
            StartGame(game, challenge: false, level: 0);
            Assert.True(UntilGuide(game));
            game.Tap("GuideSkipButton");
            game.Advance(0.3);
            Assert.False(Shows(game, "GuidePanel"));
            Assert.Equal(1, store.GetInt(FirstGameGuide.DoneKey));
            AnswerRight(game);
        }
    }

    [Theory]
    [InlineData("en", "How to play")]
    [InlineData("ja", "あそびかた")]
    public void How_to_play_on_the_title_starts_a_training_game_at_easy_that_walks_through_its_first_question_again(string language, string caption)
    {
        var store = new MemoryKeyValueStore();
        // With the guide marked as done, a plain training game would not show it, so its
        // appearance below comes from the button.
        store.SetInt(FirstGameGuide.DoneKey, 1);
        using var game = new GameTestHost(language: language, store: store);
        game.Step();
        Assert.Equal(caption, game.Get<Label>("HowToPlayButtonText").Text);
        game.Tap("HowToPlayButton");
        Assert.True(UntilGuide(game));
        Assert.Equal((0, false), (game.MasterData.Level, game.MasterData.TAmode));
        Assert.Equal(FirstGameGuide.Step.Places, Guide(game).Current);
    }

    [Fact]
    public void The_guide_takes_nothing_from_the_game_a_coin_tapped_at_its_first_step_answers_and_ends_it()
    {
        var store = new MemoryKeyValueStore();
        using var game = new GameTestHost(store: store);
        StartGame(game, challenge: false, level: 2);
        Assert.True(UntilGuide(game));
        game.Advance(0.3);
        // Taken before the tap because the count rises some frames later; the wait below allows
        // two seconds for exactly one more.
        int before = game.MasterData.AnswerCount;
        AnswerRight(game);
        Assert.True(game.Host.StepUntil(() => game.MasterData.AnswerCount == before + 1, 2));
        Assert.Equal(FirstGameGuide.Step.Done, Guide(game).Current);
        Assert.Equal(1, store.GetInt(FirstGameGuide.DoneKey));
    }
}
