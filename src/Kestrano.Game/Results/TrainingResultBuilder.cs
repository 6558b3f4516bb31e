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
    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ctx.Require("KorvetEndPanel");
        var end = panel.AddComponent<KorvelEndScript>();

        ui.Label("TrainingResultTitle", panel, "Training", new Vector2(0, 860), Theme.TitleSize, Theme.Accent, FontAsset.Latin);
        ui.Label("TrainingResultSubtitle", panel, "おつかれさまでした", new Vector2(0, 765), Theme.SmallSize, Theme.TextMuted);

        // Below the band the sibling-product card slides through, with the buttons under it in the lower third.
        var card = ui.Card("TrainingScoreCard", panel, new Vector2(0, -60), new Vector2(920, 260));
        card.RaycastTarget = false;
        var c = card.SceneObject;
        ui.Label("TrainingZenmonCaption", c, "せいかい", new Vector2(-250, 62), Theme.BodySize, Theme.TextMuted, size: new Vector2(360, 80));
        var zenmon = ui.Label("TrainingZenmon", c, "", new Vector2(200, 62), 100f, Theme.Accent, FontAsset.Digits, new Vector2(420, 130));
        zenmon.SceneObject.AddComponent<Zenmon>().Text = zenmon;
        zenmon.SceneObject.SetActive(false);
        end.Zenmon = zenmon.SceneObject;

        ui.Label("TrainingTimeCaption", c, "じかん", new Vector2(-250, -62), Theme.BodySize, Theme.TextMuted, size: new Vector2(360, 80));
        end.MinText = Figure(ui, "MinText", c, new Vector2(40, -62));
        ui.Label("MinUnit", c, "分", new Vector2(140, -72), Theme.BodySize, Theme.Text, size: new Vector2(80, 80));
        end.SecText = Figure(ui, "SecText", c, new Vector2(250, -62));
        ui.Label("SecUnit", c, "秒", new Vector2(350, -72), Theme.BodySize, Theme.Text, size: new Vector2(80, 80));

        var size = new Vector2(440, Theme.ButtonHeight);
        end.RetryButton = ChallengeResultBuilder.Hidden(ui.Button("TrainingRetryButton", panel, "リトライ", new Vector2(-235, -390), size, end.RetryClick, primary: true).SceneObject);
        end.ReturnButton = ChallengeResultBuilder.Hidden(ui.Button("TrainingReturnButton", panel, "もどる", new Vector2(235, -390), size, end.ReturnClick).SceneObject);
    }

    private static Label Figure(UiFactory ui, string name, SceneObject parent, Vector2 at)
    {
        var l = ui.Label(name, parent, "", at, 200f, Theme.Text, FontAsset.Digits, new Vector2(280, 240));
        l.SceneObject.Transform.LocalScale = Vector3.Zero;
        return l;
    }

    public void Wire(SceneContext ctx)
    {
        var end = ctx.Require<KorvelEndScript>("KorvetEndPanel");
        end._ReviewScript = ctx.Require<ReviewScript>("ReviewPanel");
        end.LoadingPanel = ctx.Require("SceneLoadingPanel");
    }
}
