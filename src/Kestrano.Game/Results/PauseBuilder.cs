/*
 * Builds the pause panel, the button on the play panel that opens it, and the button that ends a
 * training. Build needs ScreenPanels to be published already, and itself publishes PauseScreen and
 * TrainingEnd, which Wire reads back. Wire makes the links to the loading cover and the training
 * result, so those must have been published by the time it runs.
 */
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Platform;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// The pause button and the training end button on the play panel, and the pause panel itself: opaque, so the
/// board cannot be studied while the clock stands still.
/// </summary>
public sealed class PauseBuilder : IPanelBuilder
{
    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ui.Node("PausePanel", ctx.Canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        panel.SortOrder = Layers.Pause;
        panel.AddComponent<ImageWidget>().Color = Theme.Background with { A = 1f };
        // Zero scale is the closed state: PausePanel.IsOpen reads the scale, and opening and
        // closing only switch it between one and zero.
        panel.Transform.LocalScale = Vector3.Zero;
        var pause = panel.AddComponent<PausePanel>();
        ctx.Publish(new PauseScreen(pause));

        pause.PauseText = ui.RichLabel("PauseText", panel, "", new Vector2(0, 380), Theme.TitleSize, Theme.Accent, FontAsset.Latin);
        var size = new Vector2(620, Theme.ButtonHeight);
        ui.Button("PauseResumeButton", panel, "つづける", new Vector2(0, 60), size, pause.PausePanelClose, primary: true);
        ui.Button("PauseRetryButton", panel, "リトライ", new Vector2(0, -130), size, pause.RetryClick);
        ui.Button("PauseReturnButton", panel, "もどる", new Vector2(0, -320), size, pause.ReturnClick);

        var main = ctx.Part<ScreenPanels>().Main.SceneObject;
        var pauseButton = ui.Button("PauseButton", main, "", new Vector2(440, 850), new Vector2(130, 120), pause.PausePanelOpen);
        // PausePanel.Update sets this button's Interactable every frame, so a value set elsewhere
        // does not last.
        pause.PauseButton = pauseButton;
        // The caption is empty, so these two bars, set 18 to either side of the middle, draw the
        // pause sign.
        ui.Image("PauseBarLeft", pauseButton.SceneObject, new Vector2(-18, 0), new Vector2(18, 56), Theme.Text, ImageShape.RoundedRectangle).CornerRadius = 6f;
        ui.Image("PauseBarRight", pauseButton.SceneObject, new Vector2(18, 0), new Vector2(18, 56), Theme.Text, ImageShape.RoundedRectangle).CornerRadius = 6f;

        // Shown by the flow when training play begins.
        var endButton = ui.Button("TrainingEndButton", main, "おわる", PlayButtonsRow.Finish, PlayButtonsRow.FinishSize);
        // Added without its result script, which Wire sets before the button gets its click
        // handler.
        endButton.SceneObject.AddComponent<ToEnd2>();
        endButton.SceneObject.SetActive(false);
        ctx.Publish(new TrainingEnd(endButton.SceneObject));
    }

    public void Wire(SceneContext ctx)
    {
        // Without this link a retry or return from the pause would use up its request and restart
        // the clock, but reload nothing.
        ctx.Part<PauseScreen>().Pause.LoadingPanel = ctx.Part<LoadingCover>().Panel.SceneObject;

        var endObject = ctx.Part<TrainingEnd>().Button;
        var toEnd = endObject.RequireComponent<ToEnd2>();
        toEnd._KorvelEndScript = ctx.Part<TrainingResultScreen>().Result;
        var main = ctx.Part<ScreenPanels>().Main;
        var result = ctx.Part<ScreenPanels>().KorvetEnd;
        var button = endObject.RequireComponent<Button>();
        // The panels switch first and toEnd runs last, when the result panel has already been
        // turned on. Nothing here makes the button pressable again; the next Build creates a new
        // one.
        button.OnClick(() =>
        {
            // One training ends once: a second press during the panel switch would count the game twice.
            button.Interactable = false;
            main.PanelOff();
            result.PanelOn();
            toEnd.OnClick();
        });
    }
}
