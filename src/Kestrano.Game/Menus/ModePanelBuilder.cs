/*
 * Fills the mode panel with a back button, a heading and two large buttons, each with a caption
 * and a detail line below it. It adds ModeScript to the panel and publishes it with the three
 * buttons as a ModeChoice, which ModeInfoButtonsBuilder reads when it places its "?" buttons.
 */
using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The mode choice: untimed training or the sixty-second challenge, and the way back to the title.</summary>
public sealed class ModePanelBuilder : IPanelBuilder
{
    public static readonly Vector2 ModeButtonSize = new(820, 260);

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ctx.Part<ScreenPanels>().Mode.SceneObject;
        var script = panel.AddComponent<ModeScript>();

        var back = BackButton(ui, "ModeBackButton", panel);
        ui.Label("ModeHeading", panel, "モードをえらんでね", new Vector2(0, 560), 64, Theme.Text, FontAsset.Japanese, new Vector2(1000, 100));

        var korvel = ModeButton(ui, panel, "KorvelButton", "トレーニング", "じかん せいげん なし", new Vector2(0, 230));
        var challenge = ModeButton(ui, panel, "ChallengeButton", "チャレンジ", "60びょうで なんもん とける？", new Vector2(0, -130));
        ctx.Publish(new ModeChoice(script, korvel, challenge, back));
    }

    /// <summary>
    /// Shared with LevelPanelBuilder, so a change of place, size or caption here shows on both
    /// panels.
    /// </summary>
    internal static Button BackButton(UiFactory ui, string name, SceneObject panel) =>
        ui.Button(name, panel, "← もどる", new Vector2(-380, 840), new Vector2(260, 110), fontSize: Theme.SmallSize + 6);

    private static Button ModeButton(UiFactory ui, SceneObject panel, string name, string caption, string detail, Vector2 at)
    {
        var button = ui.Button(name, panel, caption, at, ModeButtonSize, fontSize: 72);
        var o = button.SceneObject;
        o.Transform.LocalScale = new Vector3(1, 1, 0);
        // The caption is looked up by the button's name plus "Text"; if no child has that name, it
        // keeps its place. Raising it to y 30 makes room for the detail line centred at -62.
        var captionLabel = o.FindChild(name + "Text");
        if (captionLabel != null) captionLabel.Transform.LocalPosition = new Vector3(0, 30, 0);
        ui.Label(name + "Detail", o, detail, new Vector2(0, -62), Theme.SmallSize, Theme.TextMuted, FontAsset.Japanese, new Vector2(ModeButtonSize.X - 40, 60));
        return button;
    }

    public void Wire(SceneContext ctx) { }
}
