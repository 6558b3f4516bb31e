/*
 * Checks that texts follow the system language the host is started with. TextLocalizer is first
 * tried alone on a probe label, then the result screens' sibling cards and the labels of the title
 * and settings are read as the game builds them. Japanese keeps the label as it stands, while the
 * other languages tried, French and Chinese among them, get the English text. The version label is
 * checked separately, from the version the platform reports.
 */
using Kestrano.Game.Presentation;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Presentation;

public class LocalizationTests
{
    [Theory]
    [InlineData("ja", 0, false)]
    [InlineData("ja", 30, false)]
    [InlineData("en", 0, true)]
    [InlineData("en", 30, true)]
    [InlineData("fr", 30, true)]
    [InlineData("zh", 0, true)]
    public void A_japanese_system_keeps_the_label_and_any_other_gets_the_english_text_and_font_and_a_size_only_when_given(
        string language, int englishSize, bool english)
    {
        using var game = new GameTestHost(language: language);
        var o = game.Scene.CreateObject("Probe", game.Find("Canvas"));
        var label = o.AddComponent<Label>();
        label.Text = "スタート";
        label.Font = FontAsset.Japanese;
        label.FontSize = 52f;
        var localizer = o.AddComponent<TextLocalizer>();
        localizer.englishText = "Start";
        // A size of 0 means that none is given: an English label then stays at 52, while 30 makes
        // it 30. On a Japanese system it stays at 52 in both cases.
        localizer.englishFontSize = englishSize;
        localizer.font = FontAsset.Latin;

        game.Step();

        Assert.Equal(english ? "Start" : "スタート", label.Text);
        Assert.Equal(english ? FontAsset.Latin : FontAsset.Japanese, label.Font);
        Assert.Equal(english && englishSize != 0 ? englishSize : 52f, label.FontSize);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void A_sibling_card_placed_in_the_middle_of_a_frame_is_drawn_in_the_system_language_from_its_first_frame(string language)
    {
        using var game = new GameTestHost(language: language);
        game.Step();
        foreach (var path in Kestrano.Game.Results.SiblingButtonPlacer.Paths)
        {
            // As the result screen does it, from a routine: no step runs before the frame is drawn.
            var card = game.Scene.Instantiate(game.Engine.Templates.Load(path)!, game.Find("KorvetEndPanel"));
            // The labels are read straight after Instantiate with no step between, so a
            // localisation that waited for the first update would fail here.
            foreach (var name in new[] { "TaglineText", "HintText" })
            {
                var text = card.FindChild(name)!.RequireComponent<Label>().Text;
                // Comparing the two conditions checks both directions: Japanese must be present on
                // a Japanese system and absent on an English one.
                Assert.True(Kestrano.Game.SceneBuilding.LocalizedLabelsBuilder.HasJapanese(text) == (language == "ja"), $"{path}/{name} reads \"{text}\"");
            }
        }
    }

    [Theory]
    [InlineData("ja", "シェア", "せってい")]
    [InlineData("en", "Share", "Settings")]
    public void The_title_and_its_overlays_read_in_the_system_language(string language, string share, string settings)
    {
        using var game = new GameTestHost(language: language);
        game.Step();
        Assert.Equal(share, game.Get<Label>("TitleShareButtonText").Text);
        Assert.Equal(settings, game.Get<Label>("SettingsTitleText").Text);
    }

    [Theory]
    [InlineData("1.2", "Ver:1.2")]
    [InlineData("1.0.0", "Ver:1.0.0")]
    public void The_version_label_reads_ver_directly_followed_by_the_version(string version, string shown)
    {
        // The host starts without a scene so that the version can be set first. The label then
        // finds it there at whatever point of loading it reads it.
        using var game = new GameTestHost(load: false);
        game.Platform.AppVersion = version;
        game.Engine.LoadScene("main");
        game.Step();
        Assert.Equal(shown, game.Get<Label>("VersionText").Text);
    }
}
