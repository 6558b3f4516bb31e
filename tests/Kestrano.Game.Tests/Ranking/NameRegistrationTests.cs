/*
 * Follows a player without a stored name from the submit button through the name panel to the
 * saved score. ResultWithoutName brings the game to the open panel; each test then types, confirms
 * or cancels and reads the panel's message, the stored name and the recorded store calls. A
 * confirmed name is counted in the four classes one after another, and only when none holds it is
 * it stored and the waiting score submitted. One test starts from a kept name instead and is led
 * back to the panel when the save is refused.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Ranking;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

public class NameRegistrationTests
{
    /// <summary>
    /// The order is part of the check: classes are asked one at a time in this sequence, and the
    /// first that holds the name or fails ends it.
    /// </summary>
    private static readonly string[] FourCounts = ["Count HiScore_Easy", "Count HiScore_Normal", "Count HiScore_Hard", "Count HiScore_Extra"];

    /// <summary>
    /// Recording starts before the first step, so an empty call list means that nothing was sent
    /// since startup either. The host is returned undisposed; each caller takes it over with a
    /// using variable. The short advance lets the panel open before the test types.
    /// </summary>
    private static (GameTestHost Game, RecordingCloudStore Calls) ResultWithoutName(int level = 1, int score = 8)
    {
        var game = new GameTestHost();
        var calls = Record(game);
        game.Step();
        ShowChallengeResult(game, level, score);
        game.Tap("RankingSubmitButton");
        game.Advance(0.3);
        return (game, calls);
    }

    private static bool NamePanelShown(GameTestHost game) => game.Find("NameInputPanel").Transform.LocalScale.X != 0f;

    private static string Message(GameTestHost game) => Text(game, "NameExceptionText");

    private static string FieldText(GameTestHost game) => game.Get<InputField>("NameInputField").Text;

    [Fact]
    public void Without_a_name_the_button_opens_the_name_panel_and_sends_nothing()
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;

        Assert.True(NamePanelShown(game));
        Assert.Empty(calls.Calls);
        Assert.True(game.Get<InputField>("NameInputField").IsFocused);
        Assert.True(Submitter(game).FastScoreBoardOpen);
    }

    [Fact]
    public void A_confirmed_unused_name_is_stored_and_the_waiting_score_submitted_once()
    {
        var (game, calls) = ResultWithoutName(level: 1, score: 8);
        using var _ = game;
        // A lower score of another player, so that rank 1 on the board below comes from comparing
        // 8 with 3 and not from being alone in the class.
        game.Cloud.Seed(RankingSchema.Normal, "other", 3);

        TypeName(game, "Neo Kestrel");
        game.Tap("NameConfirmButton");
        Settle(game);

        // Only the first six calls are compared, because loading the board adds further reads
        // after the save.
        Assert.Equal([.. FourCounts, "Find HiScore_Normal", "Save HiScore_Normal"], calls.Calls.Take(6));
        Assert.Single(calls.Calls, c => c.StartsWith("Save", StringComparison.Ordinal));
        Assert.Equal("Neo Kestrel", game.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal("Neo Kestrel", game.MasterData.Name);
        Assert.Equal(8, Assert.Single(RecordsOf(game, RankingSchema.Normal), r => r.ReadString("Name") == "Neo Kestrel").ReadInt32("Score"));
        Assert.False(NamePanelShown(game));
        Assert.Equal("", Message(game));
        Assert.True(IsOpen(game));
        Assert.Equal("1 Neo Kestrel 8", WindowRow(game, "RankingBoard_Normal", 5));
    }

    [Fact]
    public void An_empty_name_asks_for_one_and_sends_nothing()
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;

        game.Tap("NameConfirmButton");

        // An empty field has a message of its own; a field with only spaces is answered with "This
        // name cannot be used." instead.
        Assert.Equal("Please enter your name.", Message(game));
        Assert.Empty(calls.Calls);
        Assert.True(NamePanelShown(game));
    }

    /// <summary>
    /// The number is how many counts go out before the refusal, the class's place in the order. For
    /// Hard, Easy and Normal answer 0, Hard answers 1 and Extra is not asked, which makes 3 calls.
    /// The score waits for Normal throughout, so a name is taken even if another class holds it.
    /// </summary>
    [Theory]
    [InlineData(RankingSchema.Easy, 1)]
    [InlineData(RankingSchema.Normal, 2)]
    [InlineData(RankingSchema.Hard, 3)]
    [InlineData(RankingSchema.Extra, 4)]
    public void A_name_held_in_any_class_is_refused_and_the_field_emptied(string className, int counts)
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;
        game.Cloud.Seed(className, "Taken", 1);

        TypeName(game, "Taken");
        game.Tap("NameConfirmButton");
        Settle(game);

        Assert.Equal(FourCounts.Take(counts), calls.Calls);
        Assert.Equal("The name is already in use.", Message(game));
        Assert.Equal("", FieldText(game));
        Assert.False(game.Store.HasKey(SaveKeys.PlayerName));
        Assert.Null(game.MasterData.Name);
        Assert.True(NamePanelShown(game));
    }

    [Fact]
    public void A_store_failure_keeps_the_text_and_the_next_confirm_starts_again_from_Easy()
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;
        TypeName(game, "Neo");
        game.Cloud.Hold = true;
        game.Tap("NameConfirmButton");
        // The count for Easy is already in the store and goes through; the failure hits the next
        // request, the count for Normal, so the check breaks off halfway.
        game.Cloud.FailNext = 1;
        game.Cloud.Hold = false;
        game.Cloud.Release();
        game.Step(3);
        Assert.Equal(["Count HiScore_Easy", "Count HiScore_Normal"], calls.Calls);
        Assert.Equal("Communication failed.", Message(game));
        Assert.Equal("Neo", FieldText(game));
        Assert.False(game.Store.HasKey(SaveKeys.PlayerName));

        calls.Calls.Clear();
        game.Tap("NameConfirmButton");
        Settle(game);

        // Easy is asked again although it had answered before the failure: no partial result is
        // carried over to the next confirm.
        Assert.Equal(FourCounts, calls.Calls.Take(4));
        Assert.Equal("Neo", game.Store.GetString(SaveKeys.PlayerName));
    }

    [Fact]
    public void The_name_stays_registered_when_the_submission_after_it_fails()
    {
        var (game, _) = ResultWithoutName(level: 2);
        using var __ = game;
        TypeName(game, "Neo");
        // Leaves the store on hold with the name check answered, so the failure can be armed for
        // the submission alone.
        ConfirmAndReturnTheCounts(game);
        // The four counts are back; the submission's find fails.
        game.Cloud.FailNext = 1;
        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);

        // The name is stored as soon as the check passes, before the score is sent, so a failed
        // submission does not undo it.
        Assert.Equal("Neo", game.Store.GetString(SaveKeys.PlayerName));
        Assert.True(ErrorShown(game));
        Assert.Empty(RecordsOf(game, RankingSchema.Hard));
        Assert.True(Submitter(game).FastScoreBoardOpen);
    }

    [Fact]
    public void A_second_confirm_while_the_check_is_on_its_way_is_ignored()
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;
        TypeName(game, "Neo");
        game.Cloud.Hold = true;

        game.Tap("NameConfirmButton");
        game.Tap("NameConfirmButton");
        // Enter confirms just as the button does, so it has to be ignored during a running check
        // too.
        game.Host.PressKey(Key.Enter);
        Assert.Equal(["Count HiScore_Easy"], calls.Calls);

        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);
        Assert.Single(calls.Calls, c => c.StartsWith("Save", StringComparison.Ordinal));
    }

    [Fact]
    public void The_field_takes_one_line_of_at_most_sixteen_characters_and_Enter_confirms()
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;

        // Tab, line break and the bell character are dropped, leaving "abcd". These 4 characters
        // leave room for 12 of the 20 x's, up to the limit of 16.
        TypeName(game, "ab\tc\nd\u0007" + new string('x', 20));
        Assert.Equal("abcd" + new string('x', 12), FieldText(game));

        game.Host.PressKey(Key.Enter);
        Assert.Equal(["Count HiScore_Easy"], calls.Calls);
    }

    [Fact]
    public void A_name_typed_in_decomposed_form_is_kept_and_sent_in_NFC()
    {
        var (game, _) = ResultWithoutName(level: 1, score: 5);
        using var __ = game;

        // An e followed by a combining acute accent, two characters on screen as one. Confirming
        // composes them into the single character U+00E9, which the store, MasterData and the
        // record must all hold.
        TypeName(game, "Cafe\u0301");
        game.Tap("NameConfirmButton");
        Settle(game);

        Assert.Equal("Caf\u00e9", game.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal("Caf\u00e9", game.MasterData.Name);
        Assert.Equal("Caf\u00e9", Assert.Single(RecordsOf(game, RankingSchema.Normal)).ReadString("Name"));
        Assert.Equal("1 Caf\u00e9 5", WindowRow(game, "RankingBoard_Normal", 5));
    }

    /// <summary>
    /// Dropped are a zero width space, direction controls, a combining mark with no letter before
    /// it, a soft hyphen and a byte order mark. The last case keeps its mark because a letter
    /// precedes it, and it stays decomposed: the field filters, while NFC is applied only on
    /// confirming.
    /// </summary>
    [Theory]
    [InlineData("Ki\u200Bri", "Kiri")]
    [InlineData("Ki\u202Eri\u2066", "Kiri")]
    [InlineData("\u0301Kiri", "Kiri")]
    [InlineData("Ki\u00ADri\uFEFF", "Kiri")]
    [InlineData("e\u0301", "e\u0301")]
    public void The_field_drops_what_no_name_may_hold(string typed, string held)
    {
        var (game, _) = ResultWithoutName();
        using var __ = game;

        TypeName(game, typed);

        Assert.Equal(held, FieldText(game));
    }

    [Fact]
    public void A_blank_name_is_refused_as_unusable_and_nothing_is_sent()
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;

        // Spaces pass the check for an empty field but are refused locally, before any count is
        // sent.
        TypeName(game, "   ");
        game.Tap("NameConfirmButton");
        Settle(game);

        Assert.Equal("This name cannot be used.", Message(game));
        Assert.Empty(calls.Calls);
        Assert.False(game.Store.HasKey(SaveKeys.PlayerName));
        Assert.True(NamePanelShown(game));
    }

    [Fact]
    public void A_name_the_store_refuses_is_said_to_be_unusable_not_a_network_failure()
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;
        // The kind decides the message: Refused concerns the name itself, whereas the default
        // failure of the store reads as a communication error.
        game.Cloud.FailureKind = CloudErrorKind.Refused;
        game.Cloud.FailNext = 1;

        TypeName(game, "Neo");
        game.Tap("NameConfirmButton");
        Settle(game);

        Assert.Equal(["Count HiScore_Easy"], calls.Calls);
        Assert.Equal("This name cannot be used.", Message(game));
        Assert.False(ErrorShown(game));
        Assert.False(game.Store.HasKey(SaveKeys.PlayerName));
    }

    [Fact]
    public void A_kept_name_the_store_refuses_at_the_save_is_forgotten_and_the_panel_says_it_cannot_be_used()
    {
        using var game = new GameTestHost();
        var calls = Record(game);
        // Kept by an older version whose rule let a filler through.
        game.Store.SetString(SaveKeys.PlayerName, "Ne\u3164o");
        game.Step();
        ShowChallengeResult(game, level: 1, score: 8);
        // With the find held, the failure armed below falls on the request after it, the insert.
        game.Cloud.Hold = true;
        game.Tap("RankingSubmitButton");
        // The find goes through; the insert that follows is refused.
        game.Cloud.FailureKind = CloudErrorKind.Refused;
        game.Cloud.FailNext = 1;
        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);

        Assert.Equal(["Find HiScore_Normal", "Save HiScore_Normal"], calls.Calls.Take(2));
        // Forgetting the name is what makes the player choose again; were it kept, the next press
        // would send the same refused name.
        Assert.False(game.Store.HasKey(SaveKeys.PlayerName));
        Assert.Null(game.MasterData.Name);
        Assert.True(NamePanelShown(game));
        Assert.Equal("This name cannot be used.", Message(game));
        Assert.False(ErrorShown(game));
    }

    [Fact]
    public void The_cancel_button_closes_the_panel_without_registering()
    {
        var (game, calls) = ResultWithoutName();
        using var _ = game;

        game.Tap("NameCancelButton");
        game.Advance(0.3);

        Assert.False(NamePanelShown(game));
        Assert.Empty(calls.Calls);
        Assert.Null(game.MasterData.Name);
        // The panel must no longer cover the button, so that the player can press it again after
        // cancelling.
        Assert.NotNull(game.Host.ReachablePoint(game.Find("RankingSubmitButton")));
    }
}
