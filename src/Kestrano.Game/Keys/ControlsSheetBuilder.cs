/*
 * Builds the hidden controls panel and joins it to the keyboard. Build creates the card, title,
 * text area and close button and hands the parts it must fill to a ControlsSheet. Wire then finds
 * that sheet, its close button and the KeyboardControl by name, so all three must exist before it
 * runs.
 */
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>The controls sheet over every screen; built once all the screens have bound their keys.</summary>
public sealed class ControlsSheetBuilder : IPanelBuilder
{
    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel("ControlsPanel", ctx.Canvas, Layers.Controls, shown: false, background: Theme.Overlay);
        var sheet = panel.AddComponent<ControlsSheet>();
        sheet.Panel = panel.RequireComponent<PanelScript>();
        var card = ui.Card("ControlsCard", panel, Vector2.Zero, new Vector2(940f, 900f)).SceneObject;
        sheet.Title = ui.Label("ControlsTitle", card, "キー", new Vector2(0f, 370f), Theme.HeadingSize, size: new Vector2(860f, 100f));
        LabelLocalization.Add(sheet.Title, "Keys");
        // Starts empty because ControlsSheet.Open writes the key list for the screen it is opened
        // on.
        var lines = ui.Label("ControlsText", card, "", new Vector2(0f, 20f), Theme.SmallSize + 6, Theme.Text, size: new Vector2(840f, 580f),
            alignment: TextAlignment.Left);
        lines.WordWrap = true;
        lines.LineSpacing = 1.45f;
        sheet.Lines = lines;
        var close = ui.Button("ControlsCloseButton", card, "とじる", new Vector2(0f, -350f), new Vector2(420f, Theme.ButtonHeight), sheet.Close,
            primary: true);
        LabelLocalization.Add(LabelLocalization.CaptionOf(close.SceneObject)!, "Close");
    }

    public void Wire(SceneContext ctx)
    {
        var keys = ctx.Require<KeyboardControl>("KeyboardControl");
        keys.Sheet = ctx.Require<ControlsSheet>("ControlsPanel");
        var close = ctx.Require<Button>("ControlsCloseButton");
        // Escape and Enter are bound to the button whose click runs ControlsSheet.Close, so
        // keyboard and pointer close the sheet the same way.
        keys.Add(ctx.Require("ControlsPanel"), dialog: true).Bind(Key.Escape, close).Bind(Key.Enter, close);
    }
}
