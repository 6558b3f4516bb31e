/*
 * Drives the game frame by frame in a GameTestHost and checks what a tapped tile does to the
 * answer slot, the combo, the boost and the answer count. PlayKit supplies the shared steps:
 * StartGame opens a game, UntilTiles waits for the tiles, and TapValue, AnswerRight and
 * AnswerWrong tap one. A correct answer closes the question at once but is counted only after a
 * pause, so the tests look both right after the tap and after more frames. Some write the combo,
 * boost or timer directly to reach a case without playing up to it.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Answering;

public class AnswerTests
{
    /// <summary>
    /// Destroyed children are left out, so this fails unless exactly one live text is in the slot.
    /// </summary>
    private static SceneObject AnswerText(GameTestHost game) => Assert.Single(game.Find("Answer").Children, c => !c.IsDestroyed);

    [Fact]
    public void A_correct_value_closes_the_question_and_the_count_and_next_question_follow_after_the_pause()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 1);
        UntilTiles(game);
        // Read before the tap, because AnserTrue holds another number once the next question
        // opens.
        int asked = game.GameMg.AnserTrue;
        TapValue(game, asked);
        double tapped = game.Engine.Time.Time;
        Assert.False(game.GameMg.Move);
        Assert.False(game.GameMg.Seikai); // taken by the loop in the same frame: the digits are gone
        Assert.All(new[] { "Question1", "Question10", "Question100", "Question1000" }, l => Assert.Equal("", Text(game, l)));
        Assert.Equal("audioClip1", game.Engine.EfectSound!.CurrentClipField());
        Assert.Equal(asked.ToString(System.Globalization.CultureInfo.InvariantCulture), AnswerText(game).RequireComponent<RichLabel>().Text);
        Assert.InRange(AnswerText(game).Transform.LocalScale.X, 5f, 8f); // dropping in from eight times its size

        Assert.True(game.Host.StepUntil(() => game.MasterData.AnswerCount == 1, 2));
        // The tolerance of 0.017 s is about one frame at 60 frames a second, the finest the pause
        // can be measured in.
        Assert.Equal(0.6, game.Engine.Time.Time - tapped, 0.017);
        Assert.Equal("1,1,1", Scale(AnswerText(game)));
        // The hand-over takes two frames after the count: the first clears slot and tiles, the
        // second opens the next question.
        game.Step();
        Assert.True(game.MasterData.Srt); // hand-over: slot and tiles cleared
        Assert.Empty(game.Find("Answer").Children);
        Assert.Empty(Tiles(game));
        game.Step();
        Assert.True(game.GameMg.Move);
        Assert.NotEqual(asked, game.GameMg.AnserTrue);
    }

    [Fact]
    public void Quick_correct_answers_build_the_combo_and_from_the_fourth_the_boost_shortens_the_pause()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 2);
        float[] delays = [0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f];
        for (int k = 1; k <= 10; k++)
        {
            // The sound's pitch follows the boost from before the answer, the pause the boost
            // after it. At k = 4 the boost goes from 0 to 1: the pitch is still 1.0 while the
            // pause is already 0.5 s.
            int boostBefore = game.MasterData.Boost;
            AnswerRight(game);
            double tapped = game.Engine.Time.Time;
            // The first three answers give no boost, then each adds one: k = 4 gives 1 and k = 10
            // gives 7. Pause and pitch stop changing at 5, so from k = 8 the pause stays 0.1 s
            // though the boost still grows.
            int boost = Math.Max(0, k - 3);
            Assert.Equal((k, boost), (game.GameMg.ComboCNT, game.MasterData.Boost));
            Assert.Equal(delays[Math.Min(boost, 5)], game.Get<GoButton>("Answer").NextTime);
            Assert.Equal(new[] { 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f }[Math.Min(boostBefore, 5)], Effects(game).Pitch, 3);
            int count = game.MasterData.AnswerCount;
            Assert.True(game.Host.StepUntil(() => game.MasterData.AnswerCount == count + 1, 2));
            Assert.Equal(delays[Math.Min(boost, 5)], game.Engine.Time.Time - tapped, 0.017);
        }
        Assert.Equal(7, game.MasterData.Boost);
    }

    [Theory]
    [InlineData(2.19f, 4, 1)]
    [InlineData(2.2f, 0, 0)]
    public void Only_an_answer_under_2_2_s_counts_towards_the_combo(float timer, int combo, int boost)
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 0);
        UntilTiles(game);
        // Set in the callback, not before the call, because the combo timer could move on while
        // the tap is being aimed. From a combo of 3, 2.19 s makes it 4 with boost 1, while exactly
        // 2.2 s is already too late and clears both.
        TapValue(game, game.GameMg.AnserTrue, () =>
        {
            game.GameMg.ComboCNT = 3;
            game.GameMg.ComboTimer = timer;
        });
        Assert.Equal((combo, boost), (game.GameMg.ComboCNT, game.MasterData.Boost));
        Assert.Equal(combo.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(game, "ComboText"));
    }

    [Fact]
    public void The_combo_runs_out_when_2_2_s_pass_without_a_correct_answer()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 0);
        UntilTiles(game);
        game.GameMg.ComboCNT = 5;
        game.MasterData.Boost = 2;
        // The two checks lie on either side of the limit: the combo holds after 2.1 s and is gone
        // after 2.3 s.
        game.Advance(2.1);
        Assert.Equal(5, game.GameMg.ComboCNT);
        game.Advance(0.2);
        Assert.Equal((0, 0), (game.GameMg.ComboCNT, game.MasterData.Boost));
    }

    [Fact]
    public void Training_never_combos_and_always_pauses_0_6_s()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: false, level: 0);
        for (int k = 0; k < 5; k++)
        {
            AnswerRight(game);
            // In a challenge the fifth quick answer would give combo 5, boost 2 and a pause of 0.4
            // s, so five rounds are enough to show that training stays out of it.
            Assert.Equal((0, 0, 0.6f), (game.GameMg.ComboCNT, game.MasterData.Boost, game.Get<GoButton>("Answer").NextTime));
            UntilNextQuestion(game);
        }
        Assert.Equal(5, game.MasterData.AnswerCount);
    }

    [Fact]
    public void A_wrong_value_is_kicked_out_clears_the_combo_and_leaves_the_question_open()
    {
        using var game = new GameTestHost(seed: 5);
        StartGame(game, challenge: true, level: 3);
        UntilTiles(game);
        // Starting values other than zero, so that the zeros checked below prove a reset. The
        // boost of 2 also shows that the wrong sound ignores it: a correct answer would play at
        // pitch 1.2 here, not 1.
        game.GameMg.ComboCNT = 3;
        game.MasterData.Boost = 2;
        int wrong = AnswerWrong(game);
        var text = AnswerText(game);
        Assert.Equal(wrong.ToString(System.Globalization.CultureInfo.InvariantCulture), text.RequireComponent<RichLabel>().Text);
        Assert.False(text.RequireComponent<Rigidbody2D>().IsKinematic);
        Assert.Equal(("audioClip2", 1f), (game.Engine.EfectSound!.CurrentClipField(), Effects(game).Pitch));
        Assert.Equal((0, 0), (game.GameMg.ComboCNT, game.MasterData.Boost));
        Assert.True(game.GameMg.Move);

        game.Advance(0.3);
        Assert.Equal(5, Tiles(game).Count);
        Assert.DoesNotContain(Tiles(game), t => ValueOf(t) == wrong);
        Assert.Equal("1,1,1", Scale(text));
        var first = text.Transform.Position;
        Assert.True(first.Length() > 0.5f, "the kick throws the text out of the slot");
        game.Advance(0.8);
        Assert.True(text.Transform.Position.Y < first.Y - 1f, "and it falls");
        Assert.True(text.Transform.EulerAngles.Z != 0f, "turning");

        // The next tap removes the falling text at once and shows the new value.
        TapValue(game, game.GameMg.AnserTrue);
        Assert.True(text.IsGone || text.IsDestroyed);
        Assert.Equal(game.GameMg.AnserTrue.ToString(System.Globalization.CultureInfo.InvariantCulture), AnswerText(game).RequireComponent<RichLabel>().Text);
    }

    [Fact]
    public void A_tap_while_no_question_is_open_does_nothing_and_the_tile_stays()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 1);
        AnswerRight(game);
        // A tile with its collider still on can be hit, so it is the closed question that makes
        // the tap do nothing.
        var other = Tiles(game).First(t => t.RequireComponent<CircleCollider2D>().ColliderEnabled);
        var text = AnswerText(game);
        game.Host.Tap(other);
        // Stays inside the 0.6 s pause of a first answer, which is why the count below is still 0.
        game.Advance(0.2);
        Assert.False(other.IsDestroyed);
        Assert.True(other.RequireComponent<CircleCollider2D>().ColliderEnabled);
        Assert.Same(text, AnswerText(game));
        Assert.Equal(0, game.MasterData.AnswerCount);
    }

    [Fact]
    public void A_whole_challenge_answered_throughout_reaches_the_end_once_with_every_answer_counted()
    {
        using var game = new GameTestHost(seed: 11);
        StartGame(game, challenge: true, level: 2);
        int given = 0;
        int ends = 0;
        var last = GameState.Playing;
        while (given < 1000)
        {
            // Reads as (open question and all six tiles) or End, since && binds tighter than ||;
            // without the second half the clock running out would look like a stuck game.
            if (!game.Host.StepUntil(() => game.GameMg.Move && Tiles(game).Count == 6 || Flow(game).CurrentState == GameState.End, 10))
                throw new InvalidOperationException($"Stuck after {given} answers.");
            if (Flow(game).CurrentState == GameState.End) break;
            game.Advance(0.3); // a thinking player
            bool open = false;
            TapValue(game, game.GameMg.AnserTrue, () => open = game.GameMg.Move); // the clock may run out while aiming
            if (open) given++;
        }
        // Runs three more seconds and counts each change into End. As last starts at Playing, the
        // first End counts as one, and leaving and entering it again would make two.
        for (int f = 0; f < 60 * 3; f++)
        {
            if (Flow(game).CurrentState == GameState.End && last != GameState.End) ends++;
            last = Flow(game).CurrentState;
            game.Step();
        }
        Assert.Equal(GameState.End, Flow(game).CurrentState);
        Assert.Equal(1, ends);
        Assert.Equal(given, game.MasterData.AnswerCount);
        Assert.True(given > 30, "sixty seconds of open questions hold dozens of answers");
        Assert.True(game.MasterData.ChallengeTimer < 0f);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
