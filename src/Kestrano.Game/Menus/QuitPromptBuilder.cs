/*
 * Builds the quit prompt hidden, with a confirm and a cancel button on its card, and adds a button
 * to the settings card that opens it. QuitPrompt does the opening, closing and quitting; Wire then
 * finds the objects by name and connects the keyboard. SettingsCard must exist before Build, and
 * KeyboardControl and TitlePanel before Wire.
 */
using System.Numerics;
using Kestrano.Game.Keys;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>
/// The way out: the quit prompt over everything but the messages, Esc on the title that asks it, and the Quit
/// button of the settings card. Built after the settings, whose card it adds its button to.
/// </summary>
public sealed class QuitPromptBuilder : IPanelBuilder
{
    public const string QuestionJapanese = "Kestrano を おわりますか？";
    public const string QuestionEnglish = "Quit Kestrano?";

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel("QuitPanel", ctx.Canvas, Layers.Quit, shown: false, background: Theme.Overlay);
        var prompt = panel.AddComponent<QuitPrompt>();
        // QuitPrompt uses Panel without a null check, so it has to be set before anything can ask,
        // stay or read IsOpen.
        prompt.Panel = panel.RequireComponent<Core.PanelScript>();
        var card = ui.Card("QuitCard", panel, Vector2.Zero, new Vector2(860f, 520f)).SceneObject;
        var question = ui.Label("QuitText", card, QuestionJapanese, new Vector2(0f, 110f), Theme.HeadingSize - 8, size: new Vector2(800f, 120f));
        LabelLocalization.Add(question, QuestionEnglish);

        var size = new Vector2(340f, Theme.ButtonHeight);
        // Centres at -190 and 190 with a width of 340 leave 40 between the two buttons and 70 to
        // either edge of the card.
        var confirm = ui.Button("QuitConfirmButton", card, "おわる", new Vector2(-190f, -120f), size, prompt.Confirm, primary: true);
        LabelLocalization.Add(LabelLocalization.CaptionOf(confirm.SceneObject)!, "Quit");
        var stay = ui.Button("QuitStayButton", card, "もどる", new Vector2(190f, -120f), size, prompt.Stay);
        LabelLocalization.Add(LabelLocalization.CaptionOf(stay.SceneObject)!, "Cancel");

        var fromSettings = ui.Button("SettingsQuitButton", ctx.Require("SettingsCard"), "ゲームを おわる", new Vector2(0f, -185f),
            new Vector2(420f, 110f), prompt.Ask, fontSize: Theme.SmallSize + 4);
        LabelLocalization.Add(LabelLocalization.CaptionOf(fromSettings.SceneObject)!, "Quit");
    }

    public void Wire(SceneContext ctx)
    {
        var prompt = ctx.Require<QuitPrompt>("QuitPanel");
        var keys = ctx.Require<KeyboardControl>("KeyboardControl");
        // When the title has no key panel, the ?. skips this binding without an error, and only
        // the settings button opens the prompt.
        keys.PanelOf(ctx.Require("TitlePanel"))?.On(Key.Escape, prompt.Ask, "おわる", "Quit");
        // Inside the prompt Esc stays, so pressing it twice on the title opens the prompt and
        // closes it again.
        keys.Add(ctx.Require("QuitPanel"), dialog: true)
            .Bind(Key.Enter, ctx.Require<Button>("QuitConfirmButton")).Bind(Key.Escape, ctx.Require<Button>("QuitStayButton"));
    }
}
