/*
 * Measures the title screen's buttons as rectangles on the canvas, in both languages, since the
 * label lengths differ. Y grows upwards, so the gap between two buttons is the upper one's Min.Y
 * less the lower one's Max.Y.
 */
using Kestrano.Game.Platform;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.CanvasRects;

namespace Kestrano.Game.Tests.Title;

public class TitleLayoutTests
{
    /// <summary>
    /// From top to bottom; the test takes neighbours in this list as neighbours on the screen.
    /// </summary>
    private static readonly string[] Column = ["StartButton", "TitleRankingButton", "TitleShareButton", "TitleStatsButton"];

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void The_title_buttons_stand_in_one_even_column_with_the_links_as_a_row_of_their_own(string language)
    {
        using var game = new GameTestHost(language: language);
        game.Step();
        game.Advance(0.5);
        var rects = Column.Select(name => Rect(game, game.Find(name))).ToArray();
        var start = rects[0];

        // The gap between the second and third button is the measure for all the others.
        float step = rects[1].Min.Y - rects[2].Max.Y;
        Assert.True(step >= 24f, $"only {step} px between ranking and share");
        for (int i = 1; i < rects.Length; i++)
        {
            Assert.True(Drawn(game.Find(Column[i])), $"{Column[i]} is not shown");
            Assert.Equal(start.Max.X - start.Min.X, rects[i].Max.X - rects[i].Min.X, 0.5f);
            Assert.Equal(start.Min.X, rects[i].Min.X, 0.5f);
            // Heights are compared with the ranking button and not with the start button, whose
            // height is left free.
            Assert.Equal(rects[1].Max.Y - rects[1].Min.Y, rects[i].Max.Y - rects[i].Min.Y, 0.5f);
            Assert.Equal(step, rects[i - 1].Min.Y - rects[i].Max.Y, 0.5f);
        }

        var bits = Rect(game, game.Find("TitleBits/TitleBit0"));
        Assert.True(bits.Min.Y - start.Max.Y >= step, "the start button crowds the bits");

        var privacy = Rect(game, game.Find("PrivacyButton"));
        var developer = Rect(game, game.Find("DeveloperButton"));
        Assert.Equal(privacy.Min.Y, developer.Min.Y, 0.5f);
        Assert.True(rects[^1].Min.Y - privacy.Max.Y > step, $"the links stand {rects[^1].Min.Y - privacy.Max.Y} px under the column, no more than its own step");
        var version = Rect(game, game.Find("VersionText"));
        Assert.True(version.Max.Y <= privacy.Min.Y, "the version runs into the links");
        // The canvas has its origin in the middle, so its bottom edge is at minus half the height;
        // 40 px above it must stay free.
        Assert.True(version.Min.Y >= -GameCanvas.Height / 2f + 40f, "the version reaches the bottom edge");
    }
}
