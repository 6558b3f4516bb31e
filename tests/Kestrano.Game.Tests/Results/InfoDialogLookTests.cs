using Kestrano.Game.Menus;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.CanvasRects;

namespace Kestrano.Game.Tests.Results;

public class InfoDialogLookTests
{
    private static float MiddleX(GameTestHost game, string name)
    {
        var r = Rect(game, game.Find(name));
        return (r.Min.X + r.Max.X) / 2f;
    }

    /// <summary>
    /// Message, then (in English only) the rule and the rendering, then the buttons, top to bottom and apart, all
    /// on the card; a Japanese card keeps no room for a rendering it never shows.
    /// </summary>
    private static void StackedInsideTheCard(GameTestHost game, bool english)
    {
        var card = Rect(game, game.Find("InfoCard"));
        var stack = new List<string> { "Information" };
        if (english) stack.AddRange(["InformationRule", "InformationEnglish"]);
        stack.Add("InfoReturnButton");
        Assert.Equal(english, Drawn(game.Find("InformationRule")));
        Assert.Equal(english, Drawn(game.Find("InformationEnglish")));
        for (int i = 0; i < stack.Count; i++)
        {
            var r = Rect(game, game.Find(stack[i]));
            Assert.True(r.Min.X >= card.Min.X && r.Max.X <= card.Max.X && r.Min.Y >= card.Min.Y && r.Max.Y <= card.Max.Y, $"{stack[i]} at {r} leaves the card {card}");
            if (i > 0) Assert.True(Rect(game, game.Find(stack[i - 1])).Min.Y >= r.Max.Y, $"{stack[i - 1]} runs into {stack[i]}");
        }
        float below = Rect(game, game.Find(stack[^2])).Min.Y - Rect(game, game.Find("InfoReturnButton")).Max.Y;
        Assert.True(below < 120f, $"an empty band of {below} px above the buttons");
    }

    [Theory]
    [InlineData("ja", "")]
    [InlineData("en", "Network error: could not connect to the network.")]
    public void The_network_error_centres_its_lone_button_and_an_english_system_reads_it_under_the_message_kept_as_written(
        string language, string english)
    {
        using var game = new GameTestHost(language: language);
        game.Step();
        float card = MiddleX(game, "InfoCard");

        game.Engine.InfoScript!.InfoSet("Error");
        game.Advance(0.3);
        Assert.Equal(InfoMessages.Error, game.Get<Label>("Information").Text);
        Assert.Equal(english, game.Get<Label>("InformationEnglish").Text);
        Assert.False(Drawn(game.Find("NgButton")));
        Assert.Equal(card, MiddleX(game, "InfoReturnButton"), 0.5f);
        StackedInsideTheCard(game, language == "en");

        // A description brings the second button back: the pair stands evenly about the middle.
        game.Engine.InfoScript!.InfoSet("Korvel");
        game.Advance(0.3);
        Assert.True(Drawn(game.Find("NgButton")));
        Assert.Equal(card - MiddleX(game, "InfoReturnButton"), MiddleX(game, "NgButton") - card, 0.5f);
        Assert.True(MiddleX(game, "InfoReturnButton") < card);
        Assert.Equal(language == "en", game.Get<Label>("InformationEnglish").Text.StartsWith("Training", StringComparison.Ordinal));
    }
}
