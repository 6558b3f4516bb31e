/*
 * Builds the information dialog once, as a hidden tree of nodes, and hands its labels, buttons and
 * card to the components that run it. InfoScript holds the message label and takes both buttons'
 * clicks, while InfoTranslation and SoleButtonCentre get references to the same objects.
 * KeyboardBuilder finds the panel and its two buttons by their node names, so a rename here must
 * be made there too.
 */
using System.Numerics;
using Kestrano.Game.Platform;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The information dialog: a card with the message, wrapped and with its line breaks kept, and two buttons.</summary>
public sealed class InfoDialogBuilder : IPanelBuilder
{
    /// <summary>
    /// Half the distance between the button centres: 410 apart at 380 wide leaves a gap of 30.
    /// </summary>
    private const float PairedX = 205f;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var dialog = ui.Node("InfoPanel", ctx.Canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        dialog.SortOrder = Layers.Info;
        dialog.AddComponent<ImageWidget>().Color = Theme.Overlay;
        // Zero width hides the panel while it stays active; Shown.IsShown then reports it hidden
        // and the keys pass to the panel below.
        dialog.Transform.LocalScale = new Vector3(0, 1, 1);
        var info = dialog.AddComponent<InfoScript>();
        ctx.Publish(new InfoDialog(info));

        // Laid out for the message alone; on a system that is not Japanese InfoTranslation opens the card up for the
        // English rendering under a rule (InfoTranslation.EnglishRoom).
        var card = ui.Card("InfoCard", dialog, new Vector2(0, 0), new Vector2(920, 760)).SceneObject;
        var badge = ui.Image("InfoBadge", card, new Vector2(0, 290), new Vector2(100, 100), Theme.Accent, ImageShape.Circle);
        ui.Label("InfoBadgeText", badge.SceneObject, "i", Vector2.Zero, 64f, Theme.Background, FontAsset.Latin, new Vector2(100, 100));
        var text = ui.Label("Information", card, "", new Vector2(0, 40), 46f, Theme.Text, size: new Vector2(800, 400), alignment: TextAlignment.Left);
        text.WordWrap = true;
        text.LineSpacing = 1.35f;
        info.Information = text;

        var rule = ui.Image("InformationRule", card, new Vector2(0, -70), new Vector2(760, 3), Theme.CardBorder);
        var english = ui.Label("InformationEnglish", card, "", new Vector2(0, -175), 38f, Theme.Text, FontAsset.Latin, new Vector2(800, 160),
            TextAlignment.Left);
        english.WordWrap = true;
        english.LineSpacing = 1.3f;
        var translation = dialog.AddComponent<InfoTranslation>();
        translation.Information = text;
        translation.Translation = english;
        translation.Rule = rule.SceneObject;
        translation.English = InfoEnglish.ByMessage;

        var size = new Vector2(380, Theme.ButtonHeight);
        var ok = ui.Button("InfoReturnButton", card, "OK", new Vector2(-PairedX, -275), size, info.ReturnClick, primary: true);
        var ng = ui.Button("NgButton", card, "キャンセル", new Vector2(PairedX, -275), size, info.NgButtonClick);
        // At zero scale KeyboardControl.CanPress refuses this button, so Esc falls through to
        // InfoReturnButton, bound after it.
        ng.SceneObject.Transform.LocalScale = new Vector3(0, 0, 1);
        info.NgButton = ng.SceneObject;
        var centre = dialog.AddComponent<SoleButtonCentre>();
        centre.Confirm = ok.SceneObject;
        centre.Second = ng.SceneObject;
        // Negative because OK is the left of the pair; it must match the x given to OK above.
        centre.PairedX = -PairedX;
        translation.Card = card;
        translation.Badge = badge.SceneObject;
        translation.Buttons = [ok.SceneObject, ng.SceneObject];

        // HiScoreReset can destroy its own object, so it sits on a separate node and would not
        // take the dialog with it.
        var reset = ui.Node("HiScoreReset", dialog);
        reset.AddComponent<HiScoreReset>();
    }

    public void Wire(SceneContext ctx) { }
}
