/*
 * Fills the training result panel, which is already in the scene when Build runs, and publishes
 * its KorvelEndScript as a TrainingResultScreen. Build makes the captions, figures and buttons and
 * stores those the script works on in its fields. Wire later gives it the review script and the
 * loading panel from other builders' parts. The captions are Japanese here; LocalizedLabelsBuilder
 * finds them by object name, so a renamed object loses its English text.
 */
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// The training result screen. The minute and second figures are drawn large and start at zero scale: the
/// reveal brings them up to half size.
/// </summary>
public sealed class TrainingResultBuilder : IPanelBuilder
{
    private const float CardY = -230f;
    /// <summary>
    /// Half the distance between the two rows: answers sit at +75 and time at -75 from the card's
    /// centre, 150 apart.
    /// </summary>
    private const float RowStep = 75f;
    private const float ButtonsY = -640f;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ctx.Part<ScreenPanels>().KorvetEnd.SceneObject;
        var end = panel.AddComponent<KorvelEndScript>();
        ctx.Publish(new TrainingResultScreen(end));

        ui.Label("TrainingResultTitle", panel, "Training", new Vector2(0, 860), Theme.TitleSize, Theme.Accent, FontAsset.Latin);
        ui.Label("TrainingResultSubtitle", panel, "おつかれさまでした", new Vector2(0, 765), Theme.SmallSize, Theme.TextMuted);

        // Below the band the sibling-product card slides through, the card holds the middle of what is left, and
        // the buttons stand low in the lower third, where a thumb finds them.
        var card = ui.Card("TrainingScoreCard", panel, new Vector2(0, CardY), new Vector2(920, 320));
        card.RaycastTarget = false;
        var c = card.SceneObject;
        ui.Label("TrainingZenmonCaption", c, "せいかい", new Vector2(-250, RowStep), Theme.BodySize, Theme.TextMuted, size: new Vector2(360, 80),
            alignment: TextAlignment.Left);
        var zenmon = ui.Label("TrainingZenmon", c, "", new Vector2(200, RowStep), 100f, Theme.Accent, FontAsset.Digits, new Vector2(420, 130));
        zenmon.SceneObject.AddComponent<Zenmon>().Text = zenmon;
        // The answer count waits as an inactive object, unlike the minute and second figures,
        // which stay active at zero scale.
        zenmon.SceneObject.SetActive(false);
        end.Zenmon = zenmon.SceneObject;

        ui.Label("TrainingTimeCaption", c, "じかん", new Vector2(-250, -RowStep), Theme.BodySize, Theme.TextMuted, size: new Vector2(360, 80),
            alignment: TextAlignment.Left);
        end.MinText = Figure(ui, "MinText", c, new Vector2(40, -RowStep));
        ui.Label("MinUnit", c, "分", new Vector2(140, -RowStep - 10), Theme.BodySize, Theme.Text, size: new Vector2(80, 80));
        end.SecText = Figure(ui, "SecText", c, new Vector2(250, -RowStep));
        ui.Label("SecUnit", c, "秒", new Vector2(350, -RowStep - 10), Theme.BodySize, Theme.Text, size: new Vector2(80, 80));

        // Centres at -235 and 235 lie 470 apart, so a width of 440 leaves 30 between the buttons.
        var size = new Vector2(440, Theme.ButtonHeight);
        end.RetryButton = ChallengeResultBuilder.Hidden(ui.Button("TrainingRetryButton", panel, "リトライ", new Vector2(-235, ButtonsY), size, end.RetryClick, primary: true).SceneObject);
        end.ReturnButton = ChallengeResultBuilder.Hidden(ui.Button("TrainingReturnButton", panel, "もどる", new Vector2(235, ButtonsY), size, end.ReturnClick).SceneObject);
    }

    private static Label Figure(UiFactory ui, string name, SceneObject parent, Vector2 at)
    {
        // Size 200 at half scale reads as 100, the size of the answer count above.
        var l = ui.Label(name, parent, "", at, 200f, Theme.Text, FontAsset.Digits, new Vector2(280, 240));
        l.SceneObject.Transform.LocalScale = Vector3.Zero;
        return l;
    }

    public void Wire(SceneContext ctx)
    {
        // Part throws for anything unpublished, so these are read here, once every Build has run,
        // and not in Build.
        var end = ctx.Part<TrainingResultScreen>().Result;
        end._ReviewScript = ctx.Part<ReviewPrompt>().Script;
        end.LoadingPanel = ctx.Part<LoadingCover>().Panel.SceneObject;
    }
}
