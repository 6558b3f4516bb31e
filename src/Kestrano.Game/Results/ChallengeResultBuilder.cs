using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>
/// The challenge result screen. Everything the timed reveal brings in starts empty, transparent, inactive or at
/// zero scale, so the screen opens blank and fills step by step.
/// </summary>
public sealed class ChallengeResultBuilder : IPanelBuilder
{
    public static readonly Color AnswerHidden = new(1, 1, 1, 0);

    /// <summary>Where the sibling-product card comes to rest on a result panel.</summary>
    public const float SiblingSlotY = 255f;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ctx.Require("ChallengeEndPanel");
        var end = panel.AddComponent<EndText>();

        // The band around y 255 stays free at the end: the sibling-product card settles there.
        end.FinishText = ui.RichLabel("FinishText", panel, "", new Vector2(0, SiblingSlotY), Theme.TitleSize * 1.3f, Theme.Accent, FontAsset.Latin);
        end.ResultText = ui.RichLabel("ResultText", panel, "", new Vector2(0, SiblingSlotY), Theme.TitleSize * 1.3f, Theme.Accent, FontAsset.Latin);
        end.LevelText = ui.Label("LevelText", panel, "", new Vector2(0, 860), Theme.HeadingSize, Theme.Text);

        var card = ui.Card("ScoreCard", panel, new Vector2(0, 675), new Vector2(900, 250));
        card.RaycastTarget = false;
        end.Answer = ui.Label("AnswerCaption", card.SceneObject, "正解数", new Vector2(0, 75), Theme.SmallSize, AnswerHidden);
        var zenmon = ui.Label("Zenmon", card.SceneObject, "", new Vector2(0, -25), 140f, Theme.Accent, FontAsset.Digits, new Vector2(800, 180));
        zenmon.SceneObject.AddComponent<Zenmon>().Text = zenmon;
        zenmon.SceneObject.SetActive(false);
        end.Zenmon = zenmon.SceneObject;

        end.NewRecordText = ui.RichLabel("NewRecordText", panel, "", new Vector2(0, 470), Theme.HeadingSize, Theme.Accent, FontAsset.Latin);
        end.NoHiSText1 = ui.RichLabel("NoHiSText1", panel, "", new Vector2(0, 505), 40f, Theme.TextMuted);
        end.NoHiSText2 = ui.RichLabel("NoHiSText2", panel, "", new Vector2(0, 450), 40f, Theme.Text);

        var size = new Vector2(440, Theme.ButtonHeight);
        var submit = ui.Button("RankingSubmitButton", panel, "ランキング", new Vector2(-235, -170), size);
        // Its caption dims once pressed, so the player sees the score has been sent.
        var dim = submit.SceneObject.AddComponent<ToResult>();
        dim.text = submit.SceneObject.FindChild("RankingSubmitButtonText")?.GetComponent<Label>();
        submit.OnClick(dim.OnClick);
        end.Button1 = Hidden(submit.SceneObject);
        end.Button2 = Hidden(ui.Button("ResultShareButton", panel, "シェア", new Vector2(235, -170), size).SceneObject);
        end.RetryButton = Hidden(ui.Button("ChallengeRetryButton", panel, "リトライ", new Vector2(-235, -370), size, end.RetryClick, primary: true).SceneObject);
        end.ReturnButton = Hidden(ui.Button("ChallengeReturnButton", panel, "もどる", new Vector2(235, -370), size, end.ReturnClick).SceneObject);

        var modeButton = ui.Button("ResultModeButton", panel, "モードせんたくへ", new Vector2(0, -545), new Vector2(520, 100), fontSize: Theme.SmallSize);
        var plainReturn = modeButton.SceneObject.AddComponent<Return>();
        modeButton.OnClick(plainReturn.OnClick);
        end.Button3 = Hidden(modeButton.SceneObject);
    }

    public void Wire(SceneContext ctx)
    {
        var end = ctx.Require<EndText>("ChallengeEndPanel");
        end._ReviewScript = ctx.Require<ReviewScript>("ReviewPanel");
        end.LoadingPanel = ctx.Require("SceneLoadingPanel");
    }

    internal static SceneObject Hidden(SceneObject o)
    {
        o.Transform.LocalScale = Vector3.Zero;
        return o;
    }
}
