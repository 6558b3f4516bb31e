/*
 * Fills the level panel with a back button, a heading and one button per row of the Levels table,
 * each with a detail line, a best-score label and pips. It adds LevelScript and LevelBests to the
 * panel, hands LevelBests its colours and labels, and publishes the script and buttons as a
 * LevelChoice. ScreenPanels must be published before Build runs.
 */
using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The level choice: four levels, every one open at any time, and the way back to the mode choice.</summary>
public sealed class LevelPanelBuilder : IPanelBuilder
{
    /// <summary>
    /// Row order is the level number: row k fills slot k of LevelBests.Texts, which holds four, and
    /// becomes the k-th button of the published LevelChoice, so reordering or adding rows affects
    /// both.
    /// </summary>
    private static readonly (string Name, string Caption, string Detail)[] Levels =
    [
        ("EasyButton", "Easy", "1–7 · 3 bits"),
        ("NormalButton", "Normal", "6–15 · 4 bits"),
        ("HardButton", "Hard", "12–31 · 5 bits"),
        ("ExtraButton", "Extra", "24–63 · 6 bits"),
    ];

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ctx.Part<ScreenPanels>().Level.SceneObject;
        var script = panel.AddComponent<LevelScript>();
        var bests = panel.AddComponent<LevelBests>();
        bests.BestColor = Theme.Accent;
        bests.NoneColor = Theme.TextMuted;

        var back = ModePanelBuilder.BackButton(ui, "LevelBackButton", panel);
        ui.Label("LevelHeading", panel, "レベルをえらんでね", new Vector2(0, 560), 64, Theme.Text, FontAsset.Japanese, new Vector2(1000, 100));

        var size = new Vector2(760, 190);
        var buttons = new Button[Levels.Length];
        for (int k = 0; k < Levels.Length; k++)
        {
            var (name, caption, detail) = Levels[k];
            // Rows step down by 230 for buttons 190 high, which leaves gaps of 40: y is 360, 130,
            // -100 and -330.
            var button = buttons[k] = ui.Button(name, panel, "", new Vector2(0, 360 - k * 230), size);
            var o = button.SceneObject;
            o.Transform.LocalScale = new Vector3(1, 1, 0);
            ui.Label(name + "Text", o, caption, new Vector2(-30, 14), 72, Theme.Text, FontAsset.Latin, new Vector2(size.X - 120, size.Y), TextAlignment.Left);
            ui.Label(name + "Detail", o, detail, new Vector2(30, 22), Theme.SmallSize + 4, Theme.TextMuted, FontAsset.Latin, new Vector2(size.X - 120, 60), TextAlignment.Right);
            // Clear of the keycap in the button's lower right corner.
            bests.Texts[k] = ui.Label(name + "Best", o, "", new Vector2(-20, -50), Theme.SmallSize, Theme.Accent, FontAsset.Japanese,
                new Vector2(size.X - 200, 56), TextAlignment.Right);
            // One bit more for every level: a small row of pips shows the width of the numbers asked.
            for (int b = 0; b < k + 3; b++)
            {
                // The row starts 72 in from the left edge: x runs from -308 in steps of 28, to
                // -252 for Easy's three pips and -168 for Extra's six.
                var pip = ui.Image(name + "Bit", o, new Vector2(-size.X / 2f + 72 + b * 28, -52), new Vector2(16, 16), Theme.Accent.WithAlpha(0.8f), ImageShape.Circle);
                pip.RaycastTarget = false;
            }
        }
        ctx.Publish(new LevelChoice(script, buttons[0], buttons[1], buttons[2], buttons[3], back));
    }

    public void Wire(SceneContext ctx) { }
}
