/*
 * Plays the real scene through the PlayKit helpers and checks what the player sees after an
 * answer: the ring and cross marks, the combo displays and the script that fills a ring. Each test
 * builds its own GameTestHost and calls StartGame before answering, because the tiles come only
 * once play is under way. AnswerRight and AnswerWrong wait for six tiles and tap one, and
 * UntilNextQuestion then steps until GameMg.Move is true again. Marks pile up as children of
 * MaruParent, one for each correct answer, with the newest last, so tests count them or index from
 * the end.
 */
using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Answering;

public class FeedbackTests
{
    /// <summary>
    /// Tries the ImageWidget first and falls back to the Label, so the combo test can read counter
    /// images and text labels through one call.
    /// </summary>
    private static float Alpha(GameTestHost game, string name) =>
        game.Find(name).GetComponent<ImageWidget>() is { } img ? img.Color.A : game.Get<Label>(name).Color.A;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_correct_answer_leaves_a_mark_and_five_stack_at_one_place(bool challenge)
    {
        using var game = new GameTestHost();
        StartGame(game, challenge, level: 0);
        for (int k = 0; k < 5; k++)
        {
            AnswerRight(game);
            UntilNextQuestion(game);
        }
        // UntilNextQuestion returns on the first frame with Move true. The further 0.7 s pass
        // before the exact pose checks, which the newest mark must meet as well as the oldest.
        game.Advance(0.7);
        var marks = game.Find("MaruParent").Children;
        Assert.Equal(5, marks.Count);
        // The five stay piled at one place, their rings reset and hidden once the next question was asked.
        Assert.All(marks, m =>
        {
            Assert.Equal(new Vector3(6, -12, 0), m.Transform.LocalPosition);
            Assert.Equal("4.5,4.5,0", Scale(m));
            Assert.Equal(0f, EulerMath.Normalize(m.Transform.LocalEulerAngles.Z), 2);
            Assert.False(RingShows(m));
            Assert.Equal(0f, m.FindChild("MaruFill")!.RequireComponent<ImageWidget>().FillAmount);
        });
        // Maru refers to the most recent mark, which is also the last child.
        Assert.Same(marks[^1], game.Get<MaruParent>("MaruParent").Maru);
    }

    /// <summary>
    /// False only when both the complete ring and the partly drawn one are off in the scene, so a
    /// mark caught halfway through its drawing still counts as showing.
    /// </summary>
    private static bool RingShows(SceneObject mark) =>
        mark.FindChild("MaruFull")!.ActiveInScene || mark.FindChild("MaruFill")!.ActiveInScene;

    [Fact]
    public void A_wrong_answer_shows_a_cross_and_a_right_one_a_ring_so_the_two_differ_in_shape()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: false, level: 1);
        var cross = game.Find("WrongMark");
        AnswerWrong(game);
        Assert.True(cross.ActiveInScene);
        // Counts the two rounded-rectangle strokes, so the cross is recognised by its shape and
        // not by its colour.
        Assert.Equal(2, cross.Children.Count(c => c.GetComponent<ImageWidget>() is { Shape: ImageShape.RoundedRectangle }));
        Assert.Empty(game.Find("MaruParent").Children);
        game.Advance(1);
        Assert.False(cross.ActiveInScene);

        // Uses TapValue directly because AnswerWrong would first wait for exactly six tiles. Any
        // live tile whose value differs from AnserTrue will do.
        TapValue(game, Tiles(game).Select(ValueOf).First(v => v != game.GameMg.AnserTrue));
        Assert.True(cross.ActiveInScene);
        // A right tap straight after: the ring comes and the cross goes with the question.
        TapValue(game, game.GameMg.AnserTrue);
        game.Step(2);
        Assert.False(cross.ActiveInScene);
        Assert.Single(game.Find("MaruParent").Children);
    }

    [Fact]
    public void The_ring_of_an_answer_shows_until_the_next_question_is_asked_and_never_over_a_wrong_answer()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: false, level: 0);
        AnswerRight(game);
        var first = Assert.Single(game.Find("MaruParent").Children);
        game.Advance(0.3);
        Assert.True(first.FindChild("MaruFull")!.ActiveInScene);
        // Move stays false in the pause after a correct answer, so the ring was seen between two
        // questions and not over an open one.
        Assert.False(game.GameMg.Move);

        UntilNextQuestion(game);
        game.Step(2);
        Assert.False(RingShows(first));
        AnswerWrong(game);
        game.Advance(0.5);
        Assert.False(RingShows(first));
        // A wrong answer adds no mark, so the first ring is still the only child.
        Assert.Single(game.Find("MaruParent").Children);

        // The next correct answer draws its own ring afresh.
        TapValue(game, game.GameMg.AnserTrue);
        // The first mark stays in the parent, so the new one has to be taken from the end;
        // Assert.Single would fail on two children.
        var second = game.Find("MaruParent").Children[^1];
        Assert.NotSame(first, second);
        game.Advance(0.3);
        Assert.True(second.FindChild("MaruFull")!.ActiveInScene);
        Assert.False(RingShows(first));
    }

    [Fact]
    public void A_growing_ring_stays_inside_the_answer_slot_at_every_frame()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 0);
        AnswerRight(game);
        var mark = Assert.Single(game.Find("MaruParent").Children);
        var card = game.Find("AnswerCard");
        var cardCentre = game.Host.ScreenPointOf(card);
        // Half the card's extent in screen pixels. The mark's half width below uses its lossy
        // scale instead, which brings both into the same units for the range checks.
        var cardHalf = card.Size * Camera.PixelsPerUnit / 2f;
        float widest = 0f;
        // Measures before stepping, so the frame right after the tap is checked too, and then
        // follows the swing for 50 frames.
        for (int frame = 0; frame < 50; frame++)
        {
            var centre = game.Host.ScreenPointOf(mark);
            float half = mark.Size.X * MathF.Abs(mark.Transform.LossyScale.X) / 2f;
            // Remembers the largest half width, because the range checks alone would also pass for
            // a ring that never grew.
            widest = MathF.Max(widest, half);
            Assert.InRange(centre.X - half, cardCentre.X - cardHalf.X, cardCentre.X + cardHalf.X);
            Assert.InRange(centre.X + half, cardCentre.X - cardHalf.X, cardCentre.X + cardHalf.X);
            Assert.InRange(centre.Y - half, cardCentre.Y - cardHalf.Y, cardCentre.Y + cardHalf.Y);
            Assert.InRange(centre.Y + half, cardCentre.Y - cardHalf.Y, cardCentre.Y + cardHalf.Y);
            game.Step();
        }
        // The swing overshoots its end size, so the test has seen the ring at its widest.
        Assert.True(widest > mark.Size.X * 4.5f / 2f, $"the ring never grew past its end size ({widest})");
    }

    [Fact]
    public void A_new_mark_swings_upright_from_its_tilt_while_it_grows_and_draws_itself_round()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 0);
        AnswerRight(game);
        var mark = Assert.Single(game.Find("MaruParent").Children);
        // 315 degrees is 45 degrees short of a full turn. It is read before the test steps
        // further, while the starting tilt is still there.
        Assert.Equal(315f, EulerMath.Normalize(mark.Transform.LocalEulerAngles.Z), 1);
        var fill = mark.FindChild("MaruFill")!.RequireComponent<ImageWidget>();
        // At 0.12 s the ring is only partly drawn, so the complete ring must still be off and the
        // scale must lie below its end value of 4.5.
        game.Advance(0.12);
        Assert.InRange(fill.FillAmount, 0.2f, 0.8f);
        Assert.False(mark.FindChild("MaruFull")!.ActiveSelf);
        Assert.InRange(mark.Transform.LocalScale.X, 1.2f, 4.5f);
        // By 0.32 s in all, the complete ring has been switched on.
        game.Advance(0.2);
        Assert.True(mark.FindChild("MaruFull")!.ActiveSelf);
    }

    [Fact]
    public void The_combo_displays_follow_the_count_and_a_wrong_answer_resets_them_in_the_same_frame()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 1);
        game.Step();
        (float, float, float, float, float) Displays() =>
            (Alpha(game, "ComboCNT1"), Alpha(game, "ComboCNT2"), Alpha(game, "ComboCNT3"), Alpha(game, "ComboBoostText"), Alpha(game, "ComboStandbyText"));
        const float standby = 100f / 255f;
        // The row index is the number of correct answers in a row. Each of the first three clears
        // one counter image, the fourth swaps the standby label for the boost label, and the fifth
        // changes nothing more.
        var expected = new[]
        {
            (1f, 1f, 1f, 0f, standby),
            (0f, 1f, 1f, 0f, standby),
            (0f, 0f, 1f, 0f, standby),
            (0f, 0f, 0f, 0f, standby),
            (0f, 0f, 0f, 1f, 0f),
            (0f, 0f, 0f, 1f, 0f),
        };
        Assert.Equal(expected[0], Displays());
        for (int k = 1; k <= 5; k++)
        {
            AnswerRight(game);
            // Read without stepping after the tap, so a display that lagged behind the answer
            // would fail here.
            Assert.Equal(expected[k], Displays());
            Assert.Equal(k.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(game, "ComboText"));
            UntilNextQuestion(game);
        }
        // Only the alpha of a used counter drops to 0; its red, green and blue stay as they were.
        Assert.Equal(new Color(0, 1, 1, 0), game.Get<ImageWidget>("ComboCNT1").Color);
        Assert.Equal(new Color(100f / 255f, 1f, 100f / 255f, 1f), game.Get<Label>("ComboBoostText").Color);

        // Goes from a streak of five straight back to row 0, not down one step.
        AnswerWrong(game);
        Assert.Equal(expected[0], Displays());
        Assert.Equal("0", Text(game, "ComboText"));
    }

    [Fact]
    public void A_slow_correct_answer_shows_a_combo_of_0()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 1);
        AnswerRight(game);
        UntilNextQuestion(game);
        Assert.Equal("1", Text(game, "ComboText"));
        UntilTiles(game);
        // Counts 2.5 s from the moment the tiles are out. The correct answer then drops the combo
        // from 1 to 0 instead of raising it to 2.
        game.Advance(2.5);
        TapValue(game, game.GameMg.AnserTrue);
        Assert.Equal("0", Text(game, "ComboText"));
    }

    [Fact]
    public void The_combo_label_pulses_without_end()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 1);
        var pulse = game.Find("ComboText2");
        var seen = new List<float>();
        for (int f = 0; f < 90; f++)
        {
            game.Step();
            seen.Add(pulse.Transform.LocalScale.X);
        }
        Assert.True(seen.Min() < 0.7f && seen.Max() > 0.95f);
        // Skips the first 45 frames, so a pulse that ran once and then rested at full size would
        // fail.
        Assert.True(seen.Skip(45).Min() < 0.7f, "a second cycle runs");
    }

    [Fact]
    public void The_fill_script_resets_and_hides_itself_when_looped()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 0);
        AnswerRight(game);
        var mark = Assert.Single(game.Find("MaruParent").Children);
        game.Advance(0.4);
        var fillObject = mark.FindChild("MaruFill")!;
        // Setting Loop on a finished ring makes the script empty the fill, restore its colour and
        // switch off both ring objects within two frames.
        fillObject.RequireComponent<FIllAmountScript>().Loop = true;
        game.Step(2);
        var fill = fillObject.RequireComponent<ImageWidget>();
        Assert.False(fillObject.ActiveSelf);
        Assert.False(mark.FindChild("MaruFull")!.ActiveSelf);
        Assert.Equal((0f, new Color(1, 1, 1, 200f / 255f)), (fill.FillAmount, fill.Color));
        Assert.Equal(60, Time(game));
    }

    /// <summary>
    /// Gives the target frame rate in frames per second, not a clock reading.
    /// </summary>
    private static int Time(GameTestHost game) => game.Engine.Time.TargetFrameRate;
}
