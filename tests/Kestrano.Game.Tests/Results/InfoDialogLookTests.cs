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
        // Listed from top to bottom, since the loop compares each part with the one before it.
        var stack = new List<string> { "Information" };
        if (english) stack.AddRange(["InformationRule", "InformationEnglish"]);
        stack.Add("InfoReturnButton");
        Assert.Equal(english, Drawn(game.Find("InformationRule")));
        Assert.Equal(english, Drawn(game.Find("InformationEnglish")));
        for (int i = 0; i < stack.Count; i++)
        {
            var r = Rect(game, game.Find(stack[i]));
            Assert.True(r.Min.X >= card.Min.X && r.Max.X <= card.Max.X && r.Min.Y >= card.Min.Y && r.Max.Y <= card.Max.Y, $"{stack[i]} at {r} leaves the card {card}");
            // Y grows upwards, so the lower edge of the upper part must not lie below the upper
            // edge of the next.
            if (i > 0) Assert.True(Rect(game, game.Find(stack[i - 1])).Min.Y >= r.Max.Y, $"{stack[i - 1]} runs into {stack[i]}");
        }
        // The second to last entry is the lowest text: the message in Japanese, its rendering in
        // English. Room kept for a missing rendering would show up here as a gap.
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

    [Fact]
    public void A_message_the_game_says_in_english_itself_stands_alone_in_the_middle_of_the_card_without_the_rule()
    {
        var japanese = Gaps("ja");
        using var game = new GameTestHost(language: "en");
        game.Step();

        game.Engine.InfoScript!.InfoShow(Kestrano.Game.Ranking.BanTexts.Order, Kestrano.Game.Ranking.BanTexts.English);
        game.Advance(0.3);

        Assert.Equal(Kestrano.Game.Ranking.BanTexts.English, game.Get<Label>("Information").Text);
        Assert.False(Drawn(game.Find("InformationRule")));
        Assert.Equal("", game.Get<Label>("InformationEnglish").Text);
        var card = Rect(game, game.Find("InfoCard"));
        var message = Rect(game, game.Find("Information"));
        Assert.True(message.Min.Y >= card.Min.Y && message.Max.Y <= card.Max.Y, $"the message at {message} leaves the card {card}");
        // Between the badge and the button as on the card laid out for the message alone, with the card's added room
        // shared evenly above and below it.
        var english = GapsOf(game);
        Assert.Equal(japanese.Above - japanese.Below, english.Above - english.Below, 1f);

        // The next message with a rendering gets its rule and place back.
        game.Engine.InfoScript!.InfoSet("Error");
        game.Advance(0.3);
        StackedInsideTheCard(game, english: true);
    }

    /// <summary>The room between the badge and the message, and between the message and the button, of an open dialog.</summary>
    private static (float Above, float Below) GapsOf(GameTestHost game)
    {
        var message = Rect(game, game.Find("Information"));
        return (Rect(game, game.Find("InfoBadge")).Min.Y - message.Max.Y, message.Min.Y - Rect(game, game.Find("InfoReturnButton")).Max.Y);
    }

    private static (float Above, float Below) Gaps(string language)
    {
        using var game = new GameTestHost(language: language);
        game.Step();
        game.Engine.InfoScript!.InfoSet("Error");
        game.Advance(0.3);
        return GapsOf(game);
    }
}
