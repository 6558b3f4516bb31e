/*
 * Fills the title panel with the name, a subtitle, a row of eight digit cards and the start
 * button, which it publishes as a TitleChoice. The digit labels are handed to a TitleBits
 * component on the row, which flips one at random at each interval, so StartBits sets only the
 * first picture.
 */
using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The title: the game's name over a row of bits that turn over on their own, and the start button.</summary>
public sealed class TitlePanelBuilder : IPanelBuilder
{
    private static readonly string[] StartBits = ["1", "0", "1", "1", "0", "1", "0", "0"];

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var title = ctx.Part<ScreenPanels>().Title.SceneObject;

        ui.Label("GameName", title, "KESTRANO", new Vector2(0, 590), 150, Theme.Text, FontAsset.Latin, new Vector2(1040, 200));
        ui.Label("GameSubtitle", title, "2しんすう トレーニング", new Vector2(0, 460), 50, Theme.TextMuted, FontAsset.Japanese, new Vector2(1000, 80));

        var row = ui.Node("TitleBits", title, new Vector2(0, 235));
        var bits = new Label[StartBits.Length];
        const float pitch = 116f;
        for (int k = 0; k < StartBits.Length; k++)
        {
            // Centres the row on x 0: with eight cards, k - 3.5 times 116 runs from -406 to 406,
            // and cards 100 wide stand 16 apart.
            float x = (k - (StartBits.Length - 1) / 2f) * pitch;
            var card = ui.Card("TitleBit" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), row,
                new Vector2(x, 0), new Vector2(100, 140), Theme.Card);
            card.CornerRadius = 20f;
            card.GradientBottom = Theme.CardLight;
            card.RaycastTarget = false;
            bits[k] = ui.BinaryDigit("TitleBitDigit", card, StartBits[k], 104, new Vector2(100, 140));
        }
        // TitleBits does nothing while its array is empty, so the row starts to move only once it
        // has these labels.
        row.AddComponent<TitleBits>().Bits = bits;

        ctx.Publish(new TitleChoice(ui.Button("StartButton", title, "スタート", TitleRows.Start, TitleRows.StartSize, primary: true, fontSize: 64)));
    }

    public void Wire(SceneContext ctx) { }
}
