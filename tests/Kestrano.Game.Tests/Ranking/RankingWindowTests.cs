/*
 * Drives the ranking window through a GameTestHost and checks which store requests go out, when
 * the cover shows and which board faces the player. Tests that check requests wrap the store with
 * Record before the first tap, so the list begins with the opening's first request. Setting
 * Cloud.Hold keeps answers back so that a half-finished load can be examined; clearing it before
 * Release lets the rest of the chain run while Settle steps the game. A board stands at 0° about
 * the vertical axis when shown and at 90° when turned away.
 */
using Kestrano.Game.Ranking;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

public class RankingWindowTests
{
    /// <summary>
    /// One complete load: each board sends its Count and then its Find, in the order Easy, Normal,
    /// Hard, Extra. The failure test leans on this order, since the first five entries end at the
    /// Hard count.
    /// </summary>
    private static readonly string[] FullLoad =
    [
        "Count HiScore_Easy", "Find HiScore_Easy", "Count HiScore_Normal", "Find HiScore_Normal",
        "Count HiScore_Hard", "Find HiScore_Hard", "Count HiScore_Extra", "Find HiScore_Extra",
    ];

    [Fact]
    public void The_first_opening_loads_the_four_boards_in_order_behind_the_cover_and_shows_Easy()
    {
        using var game = new GameTestHost();
        var calls = Record(game);
        // Extra loads last, so its name on the board at the end shows that the chain ran all the
        // way through.
        game.Cloud.Seed(RankingSchema.Extra, "a", 1);
        game.Step();
        // With the first answer held, exactly one request may be listed: a board's next request
        // waits for the answer before it.
        game.Cloud.Hold = true;

        game.Tap("TitleRankingButton");
        game.Step();
        Assert.True(CoverShown(game));
        Assert.False(IsOpen(game));
        Assert.Equal(["Count HiScore_Easy"], calls.Calls);

        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);

        Assert.Equal(FullLoad, calls.Calls);
        Assert.False(CoverShown(game));
        Assert.True(IsOpen(game));
        Assert.True(Window(game).FirstLoad);
        Assert.True(FacesPlayer(game, "RankingBoard_Easy"));
        Assert.All(Boards.Skip(1), b => Assert.Equal(90f, game.Find(b).Transform.LocalEulerAngles.Y, 2));
        Assert.Equal("a", Text(game, "RankingBoard_Extra/Name1"));
    }

    [Fact]
    public void A_second_opening_from_the_title_needs_no_network_and_loads_nothing()
    {
        using var game = new GameTestHost();
        var calls = Record(game);
        game.Step();
        OpenFromTitle(game);
        game.Tap("RankingHardTab");
        game.Tap("RankingCloseButton");
        game.Advance(0.3);
        Assert.False(IsOpen(game));
        calls.Calls.Clear();
        // The network goes away only after the first load, so an opening that still asked for it
        // would show the error here.
        game.Platform.Reachability = () => false;

        OpenFromTitle(game);

        Assert.Empty(calls.Calls);
        Assert.True(IsOpen(game));
        // The board chosen before closing is kept, rather than going back to Easy.
        Assert.True(FacesPlayer(game, "RankingBoard_Hard"));
    }

    [Fact]
    public void Without_internet_the_first_opening_sends_nothing_and_the_window_stays_closed()
    {
        using var game = new GameTestHost();
        var calls = Record(game);
        game.Platform.Reachability = () => false;
        game.Step();

        game.Tap("TitleRankingButton");
        game.Advance(0.5);

        Assert.Empty(calls.Calls);
        Assert.False(IsOpen(game));
        Assert.False(CoverShown(game));
        Assert.True(ErrorShown(game));
    }

    [Fact]
    public void A_failed_board_load_hides_the_cover_keeps_the_window_closed_and_the_next_press_starts_again()
    {
        using var game = new GameTestHost();
        var calls = Record(game);
        game.Step();
        game.Cloud.Hold = true;
        game.Tap("TitleRankingButton");
        // Let Easy and Normal through, then fail the Hard count.
        while (!calls.Calls.Contains("Find HiScore_Normal"))
        {
            // Each pass answers what is held and steps once, so the following request is sent and
            // held in turn. The loop ends with the Normal find sent but unanswered.
            game.Cloud.Release();
            game.Step();
        }
        // FailNext applies to the next request made, not to the held one, so the Normal find still
        // succeeds and the Hard count fails.
        game.Cloud.FailNext = 1;
        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);

        Assert.Equal(FullLoad.Take(5), calls.Calls);
        Assert.False(CoverShown(game));
        Assert.False(IsOpen(game));
        // FirstLoad stays false after a partial load, which is why the next press repeats all
        // eight requests, Easy and Normal included.
        Assert.False(Window(game).FirstLoad);
        Assert.False(Board(game, "RankingBoard_Hard").LoadFlg);
        Assert.True(ErrorShown(game));

        DismissError(game);
        calls.Calls.Clear();
        OpenFromTitle(game);

        Assert.Equal(FullLoad, calls.Calls);
        Assert.True(IsOpen(game));
    }

    [Fact]
    public void A_second_press_while_the_boards_load_is_ignored()
    {
        using var game = new GameTestHost();
        var calls = Record(game);
        game.Step();
        game.Cloud.Hold = true;
        game.Tap("TitleRankingButton");

        // The cover takes the press; a call that slipped past it is ignored too.
        Assert.False(game.Host.Tap("TitleRankingButton"));
        Window(game).TitleRankingClick();
        Window(game).ChallengeClick(NewRecord: true);
        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);

        // Eight entries and no more: neither direct call started or queued another load.
        Assert.Equal(FullLoad, calls.Calls);
    }

    [Fact]
    public void A_tab_turns_the_shown_board_out_and_its_own_board_in_and_lights_its_tab()
    {
        using var game = new GameTestHost();
        game.Step();
        OpenFromTitle(game);

        game.Tap("RankingHardTab");
        // The wait has to outlast both turns, the old board going out and the new one coming in.
        game.Advance(0.6);

        Assert.False(Board(game, "RankingBoard_Easy").On);
        Assert.True(Board(game, "RankingBoard_Hard").On);
        Assert.True(FacesPlayer(game, "RankingBoard_Hard"));
        Assert.Equal(90f, game.Find("RankingBoard_Easy").Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(SceneBuilding.Ui.Theme.Accent, game.Get<ImageWidget>("RankingHardTab").Color);
        Assert.Equal(SceneBuilding.Ui.Theme.CardLight, game.Get<ImageWidget>("RankingEasyTab").Color);

        // The tab of the board already shown turns it out and straight back in.
        game.Tap("RankingHardTab");
        game.Advance(0.6);
        Assert.True(Board(game, "RankingBoard_Hard").On);
        Assert.True(FacesPlayer(game, "RankingBoard_Hard"));
    }
}
