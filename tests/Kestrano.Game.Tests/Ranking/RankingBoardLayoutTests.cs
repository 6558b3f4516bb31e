/*
 * Measures where the labels of the Easy board stand on the canvas once the ranking is open. Opened
 * seeds the records, stores the player's name if there is one and opens the window from the title;
 * RectOf then gives the rectangle of a label on that board. The tests check the spacing of the
 * player window's rows and that names stay clear of their scores.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Ranking;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.CanvasRects;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

public class RankingBoardLayoutTests
{
    private const string Board = "RankingBoard_Easy";

    private static GameTestHost Opened(int count, string? player)
    {
        var game = new GameTestHost();
        // Scores fall by one from 100, so p0 is first, p7 is eighth and no two share a rank.
        for (int i = 0; i < count; i++) game.Cloud.Seed(RankingSchema.Easy, $"p{i}", 100 - i);
        if (player != null) game.Store.SetString(SaveKeys.PlayerName, player);
        game.Step();
        OpenFromTitle(game);
        return game;
    }

    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) RectOf(GameTestHost game, string name) =>
        Rect(game, game.Find($"{Board}/{name}"));

    private static float Middle((System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) r) => (r.Min.Y + r.Max.Y) / 2f;

    [Theory]
    [InlineData(12, "p0")]  // first: nothing above the player
    [InlineData(12, "p2")]  // third: two rows above
    [InlineData(12, "p7")]  // well down: the full window
    [InlineData(3, "p1")]
    [InlineData(12, null)]  // no score at all
    public void The_player_window_starts_right_under_its_caption_with_its_rows_one_step_apart(int count, string? player)
    {
        using var game = Opened(count, player);

        // Which rows are drawn depends on the player's place: 5 to 9 for p0 of twelve, 4 to 6 for
        // p1 of three, and row 5 alone without a score.
        var drawn = Enumerable.Range(1, 9).Where(k => Drawn(game.Find($"{Board}/RankName{k}"))).ToList();
        Assert.NotEmpty(drawn);
        var caption = RectOf(game, "PlayerWindowCaption");
        var first = RectOf(game, $"RankName{drawn[0]}");
        // Y grows upwards, so the caption's lower edge less the row's upper edge is the gap
        // between them.
        Assert.True(caption.Min.Y - first.Max.Y < 30f, $"an empty band of {caption.Min.Y - first.Max.Y} px under the caption");

        // Measured to the row below even if that one is not drawn, so a lone NO SCORE row gives a
        // step too.
        float step = RectOf(game, $"RankName{drawn[0]}").Max.Y - RectOf(game, $"RankName{drawn[0] + 1}").Max.Y;
        for (int i = 1; i < drawn.Count; i++)
        {
            // The drawn rows must follow on without a hole, or the gaps would span more than one
            // step.
            Assert.Equal(drawn[i - 1] + 1, drawn[i]);
            float gap = RectOf(game, $"RankName{drawn[i - 1]}").Max.Y - RectOf(game, $"RankName{drawn[i]}").Max.Y;
            Assert.Equal(step, gap, 0.01f);
        }
        // The highlight stays on the player's row, and rank and score stand on the name's line.
        var highlight = RectOf(game, "PlayerRow");
        var me = RectOf(game, "RankName5");
        Assert.InRange(Middle(me), highlight.Min.Y, highlight.Max.Y);
        Assert.Equal(Middle(me), Middle(RectOf(game, "RankNumber5")), 0.01f);
        Assert.Equal(Middle(me), Middle(RectOf(game, "RankTokuten5")), 0.01f);
    }

    [Fact]
    public void Every_name_is_drawn_on_one_line_and_cut_before_its_score()
    {
        using var game = Opened(12, "p7");
        // The five rows of the top list and the nine of the player window.
        var rows = Enumerable.Range(1, 5).Select(k => ($"Name{k}", $"Tokuten{k}"))
            .Concat(Enumerable.Range(1, 9).Select(k => ($"RankName{k}", $"RankTokuten{k}")));
        foreach (var (name, score) in rows)
        {
            Assert.True(game.Find($"{Board}/{name}").RequireComponent<Label>().Ellipsis, $"{name} may run over");
            Assert.True(RectOf(game, name).Max.X < RectOf(game, score).Min.X, $"{name} reaches into {score}");
        }
    }
}
