using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.Presentation;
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

    /// <summary>
    /// The band of a result panel that the sibling-product card passes through on its slide from y 500 down to its
    /// resting place, with a little room either side; nothing else may sit there once the card comes.
    /// </summary>
    public static readonly (float Bottom, float Top) SiblingBand =
        (AppButtonScript.RestingPlace.Y - SiblingTemplates.CardSize.Y / 2f - 20f, SiblingButtonPlacer.StartPosition.Y + SiblingTemplates.CardSize.Y / 2f + 20f);

    // The flashes come and go long before the card, in the middle of its band.
    private const float FlashY = 380f;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ctx.Part<ScreenPanels>().ChallengeEnd.SceneObject;
        var end = panel.AddComponent<EndText>();
        ctx.Publish(new ChallengeResultScreen(end));

        // Nothing but the flashes sits in the band the sibling-product card slides through (SiblingBand): the
        // score card with the level, the count and the record lines waits below it, and the buttons below that.
        end.FinishText = ui.RichLabel("FinishText", panel, "", new Vector2(0, FlashY), Theme.TitleSize * 1.3f, Theme.Accent, FontAsset.Latin);
        end.ResultText = ui.RichLabel("ResultText", panel, "", new Vector2(0, FlashY), Theme.TitleSize * 1.3f, Theme.Accent, FontAsset.Latin);
        var title = ui.Label("ChallengeResultTitle", panel, "Challenge", new Vector2(0, 860), Theme.TitleSize, Theme.Accent, FontAsset.Latin);
        title.SceneObject.Transform.LocalScale = Vector3.Zero;

        var card = ui.Card("ScoreCard", panel, new Vector2(0, -80), new Vector2(900, 360));
        card.RaycastTarget = false;
        var c = card.SceneObject;
        c.Transform.LocalScale = Vector3.Zero;
        end.LevelText = ui.Label("LevelText", c, "", new Vector2(0, 128), Theme.HeadingSize * 0.8f, Theme.Text, size: new Vector2(820, 80));
        end.Answer = ui.Label("AnswerCaption", c, "正解数", new Vector2(0, 66), Theme.SmallSize, AnswerHidden);
        var zenmon = ui.Label("Zenmon", c, "", new Vector2(0, -18), 130f, Theme.Accent, FontAsset.Digits, new Vector2(800, 150));
        zenmon.SceneObject.AddComponent<Zenmon>().Text = zenmon;
        zenmon.SceneObject.SetActive(false);
        end.Zenmon = zenmon.SceneObject;

        end.NewRecordText = ui.RichLabel("NewRecordText", c, "", new Vector2(0, -120), Theme.HeadingSize * 0.8f, Theme.Accent, FontAsset.Latin);
        end.NoHiSText1 = ui.RichLabel("NoHiSText1", c, "", new Vector2(0, -105), 38f, Theme.TextMuted);
        end.NoHiSText2 = ui.RichLabel("NoHiSText2", c, "", new Vector2(0, -150), 38f, Theme.Text);

        var reveal = panel.AddComponent<RevealWith>();
        reveal.Lead = end.Answer;
        reveal.Targets = [c, title.SceneObject];

        var size = new Vector2(440, Theme.ButtonHeight);
        var submit = ui.Button("RankingSubmitButton", panel, "ランキング", new Vector2(-235, -360), size);
        // Its caption dims once pressed, so the player sees the score has been sent.
        var dim = submit.SceneObject.AddComponent<ToResult>();
        dim.text = submit.SceneObject.FindChild("RankingSubmitButtonText")?.GetComponent<Label>();
        submit.OnClick(dim.OnClick);
        end.Button1 = Hidden(submit.SceneObject);
        end.Button2 = Hidden(ui.Button("ResultShareButton", panel, "シェア", new Vector2(235, -360), size).SceneObject);
        end.RetryButton = Hidden(ui.Button("ChallengeRetryButton", panel, "リトライ", new Vector2(-235, -530), size, end.RetryClick, primary: true).SceneObject);
        end.ReturnButton = Hidden(ui.Button("ChallengeReturnButton", panel, "もどる", new Vector2(235, -530), size, end.ReturnClick).SceneObject);

        var modeButton = ui.Button("ResultModeButton", panel, "モードせんたくへ", new Vector2(0, -700), new Vector2(520, 100), fontSize: Theme.SmallSize);
        var plainReturn = modeButton.SceneObject.AddComponent<Return>();
        modeButton.OnClick(plainReturn.OnClick);
        end.Button3 = Hidden(modeButton.SceneObject);
    }

    public void Wire(SceneContext ctx)
    {
        var end = ctx.Part<ChallengeResultScreen>().Result;
        end._ReviewScript = ctx.Part<ReviewPrompt>().Script;
        end.LoadingPanel = ctx.Part<LoadingCover>().Panel.SceneObject;
    }

    internal static SceneObject Hidden(SceneObject o)
    {
        o.Transform.LocalScale = Vector3.Zero;
        return o;
    }
}
