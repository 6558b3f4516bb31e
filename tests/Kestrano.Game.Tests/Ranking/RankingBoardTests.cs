/*
 * Checks how the boards are filled from a class's records. Each test seeds a class, sets the
 * player's name where it matters, opens the ranking and compares the texts. A board has two parts:
 * the top five in the Name, Tokuten and Rank rows, and a window of nine rows with the player's own
 * record in row 5. Both use shared ranks, where a rank is one more than the number of higher
 * scores; ranks up to 3 in the top five appear as medals and later ones as digits.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Ranking;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

public class RankingBoardTests
{
    [Fact]
    public void Ties_share_the_rank_of_the_first_and_the_next_score_takes_its_position()
    {
        using var game = new GameTestHost();
        // The ranks come out as 1, 2, 2, 4, 4, 6: both 28s have one higher score, both 25s have
        // three, and 20 has five. Rank 3 is not given, so no bronze appears.
        Seed(game, RankingSchema.Easy, ("a", 30), ("b", 28), ("c", 28), ("d", 25), ("e", 25), ("f", 20));
        game.Store.SetString(SaveKeys.PlayerName, "f");
        game.Step();

        OpenFromTitle(game);

        const string b = "RankingBoard_Easy";
        Assert.Equal(["silver", "silver", "4", "4"], new[] { Mark(game, b, 2), Mark(game, b, 3), Mark(game, b, 4), Mark(game, b, 5) });
        Assert.Equal(["a", "b", "c", "d", "e"], Enumerable.Range(1, 5).Select(k => Text(game, $"{b}/Name{k}")));
        Assert.Equal(["30", "28", "28", "25", "25"], Enumerable.Range(1, 5).Select(k => Text(game, $"{b}/Tokuten{k}")));
        // The player is last (position 5): rows 1 to 4 show positions 1 to 4 with their shared ranks.
        Assert.Equal(["2 b 28", "2 c 28", "4 d 25", "4 e 25", "6 f 20", "", "", "", ""],
            Enumerable.Range(1, 9).Select(k => WindowRow(game, b, k)));
    }

    [Fact]
    public void A_class_of_equal_scores_ranks_everyone_first_with_gold_on_every_row()
    {
        using var game = new GameTestHost();
        Seed(game, RankingSchema.Normal, ("a", 9), ("b", 9), ("c", 9), ("d", 9), ("e", 9), ("f", 9));
        game.Step();

        OpenFromTitle(game);

        const string b = "RankingBoard_Normal";
        // Range takes a start and a count, so this covers rows 2 to 5. Row 1 has a fixed medal and
        // is not asked for a mark.
        Assert.All(Enumerable.Range(2, 4), row => Assert.Equal("gold", Mark(game, b, row)));
    }

    /// <summary>
    /// Row k shows the record at zero-based index player + k - 5 and stays empty when there is
    /// none. With 12 records and player 6, row 1 is index 2 (p2, score 98, rank 3) and row 9 is
    /// index 10 (p10, score 90, rank 11).
    /// </summary>
    public static TheoryData<int, int, string[]> PlayerWindows => new()
    {
        // 10 records, player first: row 5 is the player, rows 6 to 9 the next four, rows 1 to 4 stay empty.
        { 10, 0, ["", "", "", "", "1 p0 100", "2 p1 99", "3 p2 98", "4 p3 97", "5 p4 96"] },
        // 5 records, player third: two above, two below.
        { 5, 2, ["", "", "1 p0 100", "2 p1 99", "3 p2 98", "4 p3 97", "5 p4 96", "", ""] },
        // 5 records, player last: four above, nothing below.
        { 5, 4, ["1 p0 100", "2 p1 99", "3 p2 98", "4 p3 97", "5 p4 96", "", "", "", ""] },
        // 12 records, player in the middle: a full window.
        { 12, 6, ["3 p2 98", "4 p3 97", "5 p4 96", "6 p5 95", "7 p6 94", "8 p7 93", "9 p8 92", "10 p9 91", "11 p10 90"] },
    };

    [Theory]
    [MemberData(nameof(PlayerWindows))]
    public void The_player_window_centres_on_the_players_record(int count, int player, string[] rows)
    {
        using var game = new GameTestHost();
        // Scores fall by one for each record, so there are no ties and the record at index i has
        // rank i + 1.
        for (int i = 0; i < count; i++) game.Cloud.Seed(RankingSchema.Hard, $"p{i}", 100 - i);
        game.Store.SetString(SaveKeys.PlayerName, $"p{player}");
        game.Step();
        // Chooses the Hard board before the ranking is opened.
        Window(game).HardClick();

        OpenFromTitle(game);

        Assert.Equal(rows, Enumerable.Range(1, 9).Select(k => WindowRow(game, "RankingBoard_Hard", k)));
        // CurrentRank is the zero-based index of the player's record, not the rank shown: player 2
        // is displayed as rank 3.
        Assert.Equal(player, Board(game, "RankingBoard_Hard").CurrentRank);
        // Holds the index of the last record, one less than their number: 5 records give 4.
        Assert.Equal(count - 1, Board(game, "RankingBoard_Hard").AllRankingCount);
    }

    /// <summary>
    /// No name at all and a name without a record end the same way: the message takes the player's
    /// row 5, the other eight rows stay empty and RankingOn is false.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("nobody")]
    public void Without_a_record_of_the_players_name_the_window_reads_NO_SCORE(string? playerName)
    {
        using var game = new GameTestHost();
        Seed(game, RankingSchema.Easy, ("a", 3), ("b", 2));
        if (playerName != null) game.Store.SetString(SaveKeys.PlayerName, playerName);
        game.Step();

        OpenFromTitle(game);

        Assert.Equal(["", "", "", "", "NO SCORE", "", "", "", ""], Enumerable.Range(1, 9).Select(k => WindowRow(game, "RankingBoard_Easy", k)));
        Assert.False(Board(game, "RankingBoard_Easy").RankingOn);
    }

    [Fact]
    public void A_name_kept_in_decomposed_form_finds_its_record_stored_in_NFC()
    {
        using var game = new GameTestHost();
        Seed(game, RankingSchema.Easy, ("a", 3), ("Caf\u00e9", 2));
        // The kept name has five characters and the stored one four, so a plain comparison would
        // miss the record; the name has to be composed before the search.
        game.Store.SetString(SaveKeys.PlayerName, "Cafe\u0301");
        game.Step();

        OpenFromTitle(game);

        Assert.Equal("2 Caf\u00e9 2", WindowRow(game, "RankingBoard_Easy", 5));
        Assert.True(Board(game, "RankingBoard_Easy").RankingOn);
    }

    [Fact]
    public void A_class_with_fewer_than_five_records_shows_empty_rows_without_medals()
    {
        using var game = new GameTestHost();
        Seed(game, RankingSchema.Easy, ("a", 7), ("b", 5));
        game.Step();

        OpenFromTitle(game);

        const string b = "RankingBoard_Easy";
        // Row 2 has a record and its medal; rows 3 to 5 have none, so their marks are empty rather
        // than medals for missing places.
        Assert.Equal(["silver", "", "", ""], new[] { Mark(game, b, 2), Mark(game, b, 3), Mark(game, b, 4), Mark(game, b, 5) });
        Assert.Equal(["a", "b", "", "", ""], Enumerable.Range(1, 5).Select(k => Text(game, $"{b}/Name{k}")));
        Assert.Equal(["7", "5", "", "", ""], Enumerable.Range(1, 5).Select(k => Text(game, $"{b}/Tokuten{k}")));
        Assert.True(Visible(game.Find($"{b}/Rank1")));
        // An empty class has no first row either, so its fixed medal goes too.
        Assert.False(Visible(game.Find("RankingBoard_Extra/Rank1")));
    }

    [Fact]
    public void A_later_fill_empties_the_rows_it_does_not_write_and_a_digit_replaces_an_earlier_medal()
    {
        using var game = new GameTestHost();
        // First fill: x is rank 1, me rank 2, and the three 40s share rank 3, so rows 3 to 5 all
        // get bronze. The player is at index 1, which puts x in window row 4.
        Seed(game, RankingSchema.Hard, ("x", 50), ("me", 45), ("b", 40), ("c", 40), ("d", 40));
        game.Store.SetString(SaveKeys.PlayerName, "me");
        game.MasterData.Level = 2;
        game.Step();
        Window(game).ChallengeClick(NewRecord: false);
        Settle(game);
        const string b = "RankingBoard_Hard";
        Assert.Equal(["silver", "bronze", "bronze", "bronze"], new[] { Mark(game, b, 2), Mark(game, b, 3), Mark(game, b, 4), Mark(game, b, 5) });
        Assert.Equal("1 x 50", WindowRow(game, b, 4));

        // The player climbs to the top and one more score arrives: rows 1 to 4 are no longer written.
        game.Cloud.Records.Single(r => r.ReadString("Name") == "me")["Score"] = 60;
        Seed(game, RankingSchema.Hard, ("f", 45));
        // The second fill has me 60, x 50, f 45 and three 40s. The 40s now share rank 4, so rows 4
        // and 5 change from bronze to a digit. The player is at index 0, so window row 4, which
        // held x, must be emptied; d at index 5 falls outside the window.
        Window(game).ChallengeClick(NewRecord: true);
        Settle(game);

        Assert.Equal(["silver", "bronze", "4", "4"], new[] { Mark(game, b, 2), Mark(game, b, 3), Mark(game, b, 4), Mark(game, b, 5) });
        Assert.Equal(["", "", "", "", "1 me 60", "2 x 50", "3 f 45", "4 b 40", "4 c 40"],
            Enumerable.Range(1, 9).Select(k => WindowRow(game, b, k)));
    }

    [Fact]
    public void A_score_stored_in_another_numeric_form_is_read_as_a_whole_number()
    {
        using var game = new GameTestHost();
        // Seed returns the stored record, so its score can be replaced by a long here and a double
        // below. Both must be shown as plain whole numbers, 7.0 as "7".
        game.Cloud.Seed(RankingSchema.Easy, "a", 0)["Score"] = 12L;
        game.Cloud.Seed(RankingSchema.Easy, "b", 0)["Score"] = 7.0;
        game.Step();

        OpenFromTitle(game);

        Assert.Equal(["12", "7"], new[] { Text(game, "RankingBoard_Easy/Tokuten1"), Text(game, "RankingBoard_Easy/Tokuten2") });
    }
}
