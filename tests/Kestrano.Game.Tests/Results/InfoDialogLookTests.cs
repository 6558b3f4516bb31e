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

    [Theory]
    [InlineData("ja", "")]
    [InlineData("en", "Network error: could not connect to the network.")]
    public void The_network_error_centres_its_lone_button_and_an_english_system_reads_it_under_the_message_kept_as_written(
        string language, string english)
    {
        using var game = new GameTestHost(language: language);
        game.Step();
        float card = MiddleX(game, "InfoCard");

        InfoScript.Instance!.InfoSet("Error");
        game.Advance(0.3);
        Assert.Equal(InfoMessages.Error, game.Get<Label>("Information").Text);
        Assert.Equal(english, game.Get<Label>("InformationEnglish").Text);
        Assert.False(Drawn(game.Find("NgButton")));
        Assert.Equal(card, MiddleX(game, "InfoReturnButton"), 0.5f);

        // A description brings the second button back: the pair stands evenly about the middle.
        InfoScript.Instance.InfoSet("Korvel");
        game.Advance(0.3);
        Assert.True(Drawn(game.Find("NgButton")));
        Assert.Equal(card - MiddleX(game, "InfoReturnButton"), MiddleX(game, "NgButton") - card, 0.5f);
        Assert.True(MiddleX(game, "InfoReturnButton") < card);
        Assert.Equal(language == "en", game.Get<Label>("InformationEnglish").Text.StartsWith("Training", StringComparison.Ordinal));
    }
}
