/*
 * Compares the scene's captions on a Japanese and a French system. Captions starts a host for the
 * given language, wakes each listed object, runs one step and returns text and font by name. The
 * Japanese result then decides what is expected: a caption containing Japanese must turn into the
 * listed English in the Latin font, and any other must be the same on both systems.
 */
using Kestrano.Game.SceneBuilding;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Presentation;

public class SceneCaptionTests
{
    private static Dictionary<string, (string Text, FontAsset Font)> Captions(string language)
    {
        using var game = new GameTestHost(language: language);
        var labels = new Dictionary<string, Label>();
        foreach (var (name, _, _) in LocalizedLabelsBuilder.Captions)
        {
            // A name without an object or a label is skipped here, and the test then reports it by
            // name.
            if (game.Scene.FindAny(name) is not { } o || LabelLocalization.CaptionOf(o) is not { } label) continue;
            o.SetActive(true); // some wait inactive for their moment; a label is localised when it first becomes active
            labels[name] = label;
        }
        game.Step();
        // Text and font are copied out here because the host is disposed on return.
        return labels.ToDictionary(p => p.Key, p => (p.Value.Text, p.Value.Font));
    }

    [Fact]
    public void The_japanese_captions_of_every_screen_read_english_in_the_latin_font_on_any_other_system_and_latin_ones_stay()
    {
        var japanese = Captions("ja");
        var english = Captions("fr");

        foreach (var (name, text, size) in LocalizedLabelsBuilder.Captions)
        {
            Assert.True(japanese.TryGetValue(name, out var ja), $"the scene has no caption '{name}'");
            if (LocalizedLabelsBuilder.HasJapanese(ja.Text)) Assert.Equal((text, FontAsset.Latin), english[name]);
            else Assert.Equal(ja, english[name]);
        }
    }
}
