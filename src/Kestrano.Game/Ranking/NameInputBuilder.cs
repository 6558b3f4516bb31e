using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Names;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// The name registration panel over the challenge result, and the result's score submitter behind its ranking
/// button. The panel starts hidden.
/// </summary>
public sealed class NameInputBuilder : IPanelBuilder
{
    /// <summary>
    /// Set by Build and read by Wire, so one builder instance has to go through both, in that
    /// order.
    /// </summary>
    private EndNcmbScript? _submitter;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel("NameInputPanel", ctx.Canvas, Layers.NameInput, shown: false, background: Theme.Overlay);
        var card = ui.Card("NameInputCard", panel, new Vector2(0, 120f), new Vector2(920f, 780f)).SceneObject;

        ui.Label("NameInputTitle", card, "ランキングに登録する名前", new Vector2(0, 292f), 58f, Theme.Text, size: new Vector2(860f, 84f));
        ui.Label("NameInputHint", card, "登録した名前はあとから変更できません", new Vector2(0, 214f), Theme.SmallSize, Theme.TextMuted, size: new Vector2(860f, 56f));

        var box = ui.Node("NameInputField", card, new Vector2(0, 86f), new Vector2(780f, 128f));
        var boxImage = box.AddComponent<ImageWidget>();
        boxImage.Shape = ImageShape.RoundedRectangle;
        boxImage.CornerRadius = 28f;
        boxImage.Color = Theme.Background;
        boxImage.OutlineWidth = 4f;
        boxImage.OutlineColor = Theme.CardBorder;
        var field = box.AddComponent<InputField>();
        field.MaxLength = PlayerNameRule.MaxTextElements;
        field.Accepts = PlayerNameRule.MayBeTyped;
        field.TextLabel = ui.Label("NameInputText", box, string.Empty, Vector2.Zero, Theme.BodySize, Theme.Text, size: new Vector2(720f, 90f), alignment: TextAlignment.Left);
        field.Placeholder = ui.Label("NameInputPlaceholder", box, "名前（16文字まで）", Vector2.Zero, Theme.BodySize, Theme.TextMuted.WithAlpha(0.7f),
            size: new Vector2(720f, 90f), alignment: TextAlignment.Left);
        var focusLook = box.AddComponent<InputFieldFocusLook>();
        focusLook.Frame = boxImage;
        focusLook.Focused = Theme.Accent;
        focusLook.Unfocused = Theme.CardBorder;

        var message = ui.Label("NameExceptionText", card, string.Empty, new Vector2(0, -40f), 44f, Theme.Mark, size: new Vector2(860f, 64f));

        var save = panel.AddComponent<SaveNameScript>();
        save.inputField = field;
        save.ExceptionText = message;
        save.ThisSceneObject = panel;

        ui.Button("NameConfirmButton", card, "決定", new Vector2(190f, -236f), new Vector2(340f, Theme.ButtonHeight), save.SaveText, primary: true);
        // A way back for a player who does not want to register now; it waits while a check is under way.
        var panelScript = panel.GetComponent<PanelScript>()!;
        ui.Button("NameCancelButton", card, "キャンセル", new Vector2(-190f, -236f), new Vector2(340f, Theme.ButtonHeight), () =>
        {
            if (!save.IsChecking) panelScript.PanelOff();
        });
        field.Submitted += _ => save.SaveText();

        _submitter = ctx.Part<ScreenPanels>().ChallengeEnd.SceneObject.AddComponent<EndNcmbScript>();
        _submitter.NameInputPanel = panel;
        save._EndNcmbScript = _submitter;
    }

    public void Wire(SceneContext ctx)
    {
        var submitter = _submitter!;
        submitter.RankingBoard = ctx.Part<RankingWindow>().Window.SceneObject;
        // The result screen the button sends from, made by its own builder after this one.
        submitter.Result = submitter.SceneObject.GetComponent<IChallengeResult>();
        // The result screen's own builder makes the button; until it has one there is nothing to bind.
        ctx.Scene.FindAny("RankingSubmitButton")?.GetComponent<Button>()?.OnClick(submitter.OnClick);
    }
}
