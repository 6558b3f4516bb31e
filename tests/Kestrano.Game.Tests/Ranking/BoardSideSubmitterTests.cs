/*
 * Exercises NcmbRankingScript as a component of its own, apart from the submitter behind the
 * result's button. Game prepares a host with a name, level and score, AddSubmitter wires the
 * script to the scene's boards, name panel and a fresh label, and Run waits for the store's
 * answers and the board's turn. The tests then read the recorded calls, the boards' On state and
 * the two flags On and FastScoreBoardOpen, which tell whether a press was handled and whether a
 * submission is still due.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Ranking;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

public class BoardSideSubmitterTests
{
    /// <summary>
    /// The label is created here and belongs to this submitter alone, so its text can be told apart
    /// from the scene's own error display, which ErrorShown looks at.
    /// </summary>
    private static NcmbRankingScript AddSubmitter(GameTestHost game)
    {
        var o = game.Scene.CreateObject("BoardSubmitter", game.Find("Canvas"));
        var s = o.AddComponent<NcmbRankingScript>();
        s.RankingBoard_Easy = game.Find("RankingBoard_Easy");
        s.RankingBoard_Normal = game.Find("RankingBoard_Normal");
        s.RankingBoard_Hard = game.Find("RankingBoard_Hard");
        s.NameInputBoard = game.Find("NameInputPanel");
        s.ExceptionText = game.Scene.CreateObject("BoardSubmitterText", o).AddComponent<Label>();
        return s;
    }

    /// <summary>
    /// The name goes into the store before the first Step, so it is there when the game starts up;
    /// null leaves the store without one. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameTestHost Game(string? name, int level, int score)
    {
        var game = new GameTestHost();
        if (name != null) game.Store.SetString(SaveKeys.PlayerName, name);
        game.MasterData.Level = level;
        game.MasterData.AnswerCount = score;
        game.Step();
        return game;
    }

    /// <summary>
    /// Waits for the answers first and for the board's movement second, because the board turns in
    /// only after its data has loaded. A submitter that stays busy fails the assertion instead of
    /// hanging the test.
    /// </summary>
    private static void Run(GameTestHost game, NcmbRankingScript s)
    {
        Assert.True(game.Host.StepUntil(() => !s.IsBusy, 5));
        game.Advance(0.6);
    }

    [Fact]
    public void The_first_press_submits_then_loads_the_levels_board_before_turning_it_in()
    {
        using var game = Game("me", level: 1, score: 9);
        var calls = Record(game);
        game.Cloud.Seed(RankingSchema.Normal, "me", 4);
        var s = AddSubmitter(game);

        s.OnClick();
        Run(game, s);

        // The first Find fetches the stored 4 and Save puts 9 in its place. Count and the second
        // Find come after the save, so the board already shows the new score.
        Assert.Equal(["Find HiScore_Normal", "Save HiScore_Normal", "Count HiScore_Normal", "Find HiScore_Normal"], calls.Calls);
        Assert.Equal(9, Assert.Single(RecordsOf(game, RankingSchema.Normal)).ReadInt32("Score"));
        Assert.Equal("1 me 9", WindowRow(game, "RankingBoard_Normal", 5));
        Assert.True(Board(game, "RankingBoard_Normal").On);
        Assert.True(FacesPlayer(game, "RankingBoard_Normal"));
        Assert.True(s.On);
        Assert.False(s.FastScoreBoardOpen);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("stored score 4", StringComparison.Ordinal));

        // Later presses only toggle the board.
        s.OnClick();
        game.Advance(0.3);
        Assert.False(Board(game, "RankingBoard_Normal").On);
        s.OnClick();
        game.Advance(0.6);
        Assert.True(Board(game, "RankingBoard_Normal").On);
        // Still the four calls of the first press: closing and reopening the board asks the store
        // for nothing.
        Assert.Equal(4, calls.Calls.Count);
    }

    [Fact]
    public void At_the_extra_level_nothing_is_sent_or_shown_but_the_press_counts_as_handled()
    {
        using var game = Game("me", level: 3, score: 9);
        var calls = Record(game);
        var s = AddSubmitter(game);

        s.OnClick();
        game.Advance(0.6);

        Assert.Empty(calls.Calls);
        // On is set although no board was turned in, so it records that the press was handled, not
        // that a board is visible.
        Assert.True(s.On);
        Assert.False(s.FastScoreBoardOpen);
        Assert.All(Boards.Take(3), b => Assert.False(Board(game, b).On));
    }

    [Fact]
    public void A_failure_is_shown_on_its_own_label_and_the_next_success_clears_it()
    {
        using var game = Game("me", level: 0, score: 2);
        // Nothing is held, so the failure hits the first request of the press and no save follows;
        // that is why the store stays empty.
        game.Cloud.FailNext = 1;
        var s = AddSubmitter(game);

        s.OnClick();
        Run(game, s);

        Assert.Equal("通信に失敗しました。", s.ExceptionText!.Text);
        Assert.Empty(game.Cloud.Records);
        Assert.False(ErrorShown(game));

        s.saveScoreRanking("me", 2);
        Run(game, s);
        Assert.Equal("", s.ExceptionText.Text);
        Assert.Single(game.Cloud.Records);
    }

    [Fact]
    public void Without_a_stored_name_the_press_shows_the_name_panel_and_changes_nothing_else()
    {
        using var game = Game(null, level: 0, score: 2);
        var calls = Record(game);
        var s = AddSubmitter(game);

        s.OnClick();
        game.Advance(0.3);

        Assert.Equal(System.Numerics.Vector3.One, game.Find("NameInputPanel").Transform.LocalScale);
        Assert.Empty(calls.Calls);
        Assert.False(s.On);
        // Still true, so a press made after a name has been registered can submit the score.
        Assert.True(s.FastScoreBoardOpen);
    }

    [Fact]
    public void The_tabs_toggle_the_shown_board_and_then_their_own()
    {
        using var game = Game("me", level: 0, score: 2);
        var s = AddSubmitter(game);
        s.ThisRankingBoard = game.Find("RankingBoard_Easy");

        // Both boards start closed. The click toggles the shown board, Easy, to on, then Hard to
        // on, and Hard becomes the shown one.
        s.HardClick();
        game.Advance(0.6);

        Assert.True(Board(game, "RankingBoard_Easy").On);
        Assert.True(Board(game, "RankingBoard_Hard").On);
        // Now Hard is the shown board and goes off first; then Easy is toggled, and since it was
        // on, it goes off as well.
        s.EasyClick();
        game.Advance(0.6);
        Assert.False(Board(game, "RankingBoard_Hard").On);
        Assert.False(Board(game, "RankingBoard_Easy").On);
    }
}
