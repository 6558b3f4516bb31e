/*
 * Presses the ranking button of a challenge result and checks what reaches the cloud store, what
 * stays in it and what the player then sees. GameWithName gives a host whose player already has a
 * name, ShowChallengeResult brings up the result, and Settle waits for the submission and the
 * loads. Levels 0 to 3 stand for the Easy, Normal, Hard and Extra boards. Where calls are
 * compared, Record wraps the store and its list is cleared after the setup, so only the press
 * under test counts. Seeds go straight to game.Cloud, past the recorder, and add no calls.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Ranking;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

public class ScoreSubmissionTests
{
    /// <summary>
    /// A complete load is eight calls, a count and then a find for each board. The tests compare it
    /// as a sequence, so a change in the order of loading breaks them too.
    /// </summary>
    private static readonly string[] FullLoad =
    [
        "Count HiScore_Easy", "Find HiScore_Easy", "Count HiScore_Normal", "Find HiScore_Normal",
        "Count HiScore_Hard", "Find HiScore_Hard", "Count HiScore_Extra", "Find HiScore_Extra",
    ];

    private static GameTestHost GameWithName(string name)
    {
        var game = new GameTestHost();
        // The name has to be in the store before the step; the assertion below proves that it
        // arrived in MasterData.
        game.Store.SetString(SaveKeys.PlayerName, name);
        game.Step();
        Assert.Equal(name, game.MasterData.Name);
        return game;
    }

    /// <summary>The boards loaded once from the title, and the window shut again.</summary>
    private static void LoadBoardsFromTitle(GameTestHost game)
    {
        OpenFromTitle(game);
        game.Tap("RankingCloseButton");
        game.Advance(0.3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_first_submission_inserts_one_record_and_opens_the_levels_board_after_reloading(bool boardsLoadedBefore)
    {
        using var game = GameWithName("me");
        var calls = Record(game);
        game.Cloud.Seed(RankingSchema.Hard, "rival", 20);
        if (boardsLoadedBefore) LoadBoardsFromTitle(game);
        ShowChallengeResult(game, level: 2, score: 12);
        // Drops the calls of the title load, so both cases can expect the same list.
        calls.Calls.Clear();

        game.Tap("RankingSubmitButton");
        Settle(game);

        // The find meets no record named "me", so the save inserts one. The full load follows even
        // when the boards were loaded before, because they now lack the new score: 2 + 8 = 10
        // calls.
        Assert.Equal(["Find HiScore_Hard", "Save HiScore_Hard", .. FullLoad], calls.Calls);
        var mine = Assert.Single(RecordsOf(game, RankingSchema.Hard), r => r.ReadString("Name") == "me");
        Assert.Equal(12, mine.ReadInt32("Score"));
        Assert.True(IsOpen(game));
        Assert.True(FacesPlayer(game, "RankingBoard_Hard"));
        // Row 5 of the window holds the player, who comes second because the rival's 20 beats 12.
        Assert.Equal("2 me 12", WindowRow(game, "RankingBoard_Hard", 5));
        Assert.False(Submitter(game).FastScoreBoardOpen);
    }

    /// <summary>
    /// 12 equals the stored score and 9 lies below it; a tie must not write either.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(9)]
    public void A_score_not_above_the_stored_one_writes_nothing_and_opens_the_loaded_window_at_once(int score)
    {
        using var game = GameWithName("me");
        var calls = Record(game);
        game.Cloud.Seed(RankingSchema.Normal, "me", 12);
        LoadBoardsFromTitle(game);
        ShowChallengeResult(game, level: 1, score: score);
        calls.Calls.Clear();

        game.Tap("RankingSubmitButton");
        // Settle is not needed, since nothing is reloaded; the 0.6 seconds cover the board's turn.
        game.Step();
        game.Advance(0.6);

        Assert.Equal(["Find HiScore_Normal"], calls.Calls);
        Assert.Equal(12, Assert.Single(RecordsOf(game, RankingSchema.Normal)).ReadInt32("Score"));
        Assert.True(IsOpen(game));
        Assert.True(FacesPlayer(game, "RankingBoard_Normal"));
    }

    [Fact]
    public void Boards_never_loaded_in_this_scene_load_in_full_even_when_nothing_was_written()
    {
        using var game = GameWithName("me");
        var calls = Record(game);
        game.Cloud.Seed(RankingSchema.Easy, "me", 30);
        // A score of 3 against the stored 30 rules out a save, yet without an earlier title load
        // all eight load calls must still follow the find.
        ShowChallengeResult(game, level: 0, score: 3);
        calls.Calls.Clear();

        game.Tap("RankingSubmitButton");
        Settle(game);

        Assert.Equal(["Find HiScore_Easy", .. FullLoad], calls.Calls);
        Assert.True(IsOpen(game));
    }

    [Fact]
    public void A_higher_score_updates_the_one_record_of_the_name()
    {
        using var game = GameWithName("me");
        var stored = game.Cloud.Seed(RankingSchema.Extra, "me", 10);
        ShowChallengeResult(game, level: 3, score: 15);

        game.Tap("RankingSubmitButton");
        Settle(game);

        var only = Assert.Single(RecordsOf(game, RankingSchema.Extra));
        // The same ObjectId shows that the record was changed in place, not replaced by a new one.
        Assert.Equal(stored.ObjectId, only.ObjectId);
        Assert.Equal(15, only.ReadInt32("Score"));
        Assert.Equal("1 me 15", WindowRow(game, "RankingBoard_Extra", 5));
    }

    [Fact]
    public void With_two_records_of_the_name_only_the_first_the_store_returns_is_compared_and_updated()
    {
        using var game = GameWithName("me");
        game.Cloud.Seed(RankingSchema.Easy, "me", 5);
        game.Cloud.Seed(RankingSchema.Easy, "me", 50);
        ShowChallengeResult(game, level: 0, score: 20);

        game.Tap("RankingSubmitButton");
        Settle(game);

        // The submitted 20 is compared with the 5 seeded first, which becomes 20. Had it been
        // compared with the best score, 50, nothing would have been written.
        Assert.Equal([20, 50], RecordsOf(game, RankingSchema.Easy).Select(r => r.ReadInt32("Score")));
    }

    /// <summary>
    /// Whether to insert depends on the name having no record, not on the score being above zero.
    /// </summary>
    [Fact]
    public void A_score_of_zero_is_inserted()
    {
        using var game = GameWithName("me");
        ShowChallengeResult(game, level: 1, score: 0);

        game.Tap("RankingSubmitButton");
        Settle(game);

        Assert.Equal(0, Assert.Single(RecordsOf(game, RankingSchema.Normal)).ReadInt32("Score"));
    }

    [Fact]
    public void A_handled_result_only_opens_the_window_again()
    {
        using var game = GameWithName("me");
        var calls = Record(game);
        ShowChallengeResult(game, level: 0, score: 4);
        game.Tap("RankingSubmitButton");
        Settle(game);
        game.Tap("RankingCloseButton");
        game.Advance(0.3);
        calls.Calls.Clear();

        game.Tap("RankingSubmitButton");
        game.Advance(0.6);

        // Once a result has been submitted, not even the find for the stored score is repeated.
        Assert.Empty(calls.Calls);
        Assert.True(IsOpen(game));
        Assert.Single(RecordsOf(game, RankingSchema.Easy));
    }

    /// <summary>
    /// The point at which the attempt breaks: before anything is sent, at the lookup, or at the
    /// write after a good lookup.
    /// </summary>
    public enum Failure { Offline, Find, Save }

    [Theory]
    [InlineData(Failure.Offline, new string[0])]
    [InlineData(Failure.Find, new[] { "Find HiScore_Hard" })]
    [InlineData(Failure.Save, new[] { "Find HiScore_Hard", "Save HiScore_Hard" })]
    public void A_failure_shows_the_network_error_and_leaves_the_button_ready_for_another_try(Failure failure, string[] sent)
    {
        using var game = GameWithName("me");
        var calls = Record(game);
        ShowChallengeResult(game, level: 2, score: 7);
        calls.Calls.Clear();
        if (failure == Failure.Offline) game.Platform.Reachability = () => false;
        else game.Cloud.FailNext = failure == Failure.Find ? 1 : 0;
        if (failure == Failure.Save)
        {
            // FailNext hits the next call, so it may be set only after the find has gone out.
            // Holding the find's answer keeps the save from being sent before then; the release
            // lets the save follow and fail.
            game.Cloud.Hold = true;
            game.Tap("RankingSubmitButton");
            game.Cloud.FailNext = 1;
            game.Cloud.Hold = false;
            game.Cloud.Release();
        }
        else game.Tap("RankingSubmitButton");
        game.Advance(0.5);

        Assert.Equal(sent, calls.Calls);
        Assert.True(ErrorShown(game));
        Assert.False(IsOpen(game));
        Assert.Empty(RecordsOf(game, RankingSchema.Hard));
        // The flag stays true while the result still has to be submitted; after a success it is
        // false.
        Assert.True(Submitter(game).FastScoreBoardOpen);
        Assert.Equal("me", game.Store.GetString(SaveKeys.PlayerName));

        DismissError(game);
        game.Platform.Reachability = () => true;
        game.Tap("RankingSubmitButton");
        Settle(game);

        Assert.Equal(7, Assert.Single(RecordsOf(game, RankingSchema.Hard)).ReadInt32("Score"));
        Assert.True(IsOpen(game));
    }

    [Fact]
    public void A_network_lost_during_the_submission_shows_the_error_and_a_later_title_opening_shows_the_levels_board()
    {
        using var game = GameWithName("me");
        LoadBoardsFromTitle(game);
        ShowChallengeResult(game, level: 2, score: 7);
        // The submission leaves while the network is up, and its answers are released only after
        // reachability is gone. The record is therefore still written, and the error concerns what
        // comes after the save.
        game.Cloud.Hold = true;
        game.Tap("RankingSubmitButton");
        game.Platform.Reachability = () => false;
        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);

        Assert.Single(RecordsOf(game, RankingSchema.Hard));
        Assert.True(ErrorShown(game));
        Assert.False(IsOpen(game));

        DismissError(game);
        // Reachability is still off here; the window opens all the same, turned to the board of
        // level 2.
        Window(game).TitleRankingClick();
        game.Advance(0.6);
        Assert.True(IsOpen(game));
        Assert.True(FacesPlayer(game, "RankingBoard_Hard"));
    }

    [Fact]
    public void A_second_press_while_a_submission_is_on_its_way_is_ignored()
    {
        using var game = GameWithName("me");
        var calls = Record(game);
        ShowChallengeResult(game, level: 0, score: 5);
        calls.Calls.Clear();
        // Held answers keep the first submission under way when the second tap lands. A second
        // submission would show as another find in the list.
        game.Cloud.Hold = true;

        game.Tap("RankingSubmitButton");
        game.Tap("RankingSubmitButton");
        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);

        Assert.Equal(["Find HiScore_Easy", "Save HiScore_Easy", .. FullLoad], calls.Calls);
        Assert.Single(RecordsOf(game, RankingSchema.Easy));
    }
}
