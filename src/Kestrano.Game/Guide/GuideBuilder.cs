using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Guide;

/// <summary>
/// The first game's guide: a card between the digit row and the answer slot with Next and Skip, and the place
/// weights over the digit row. The play screen keeps its keys: the guide is no panel of the keyboard's.
/// </summary>
public sealed class GuideBuilder : IPanelBuilder
{
    public const float CardY = 245f;
    public static readonly Vector2 CardSize = new(1010f, 205f);

    private static readonly string[] PlaceNames = ["Quest1", "Quest10", "Quest100", "Quest1000", "Quest10000", "Quest100000"];

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        // No ground of its own: only the card takes presses, so the coins stay within reach.
        var panel = ui.Panel("GuidePanel", ctx.Canvas, Layers.Guide, shown: false);
        var guide = panel.AddComponent<FirstGameGuide>();
        guide.Panel = panel.RequireComponent<PanelScript>();
        guide.WeightOne = Theme.Accent;
        guide.WeightZero = Theme.TextMuted.WithAlpha(0.5f);

        // Between the digit row and the answer slot, clear of both.
        var card = ui.Card("GuideCard", panel, new Vector2(0f, CardY), CardSize).SceneObject;
        guide.Title = ui.Label("GuideTitle", card, "", new Vector2(-130f, 70f), Theme.SmallSize - 4, Theme.Accent, size: new Vector2(700f, 50f),
            alignment: TextAlignment.Left);
        var body = ui.Label("GuideText", card, "", new Vector2(-130f, -22f), 35f, Theme.Text, size: new Vector2(700f, 136f),
            alignment: TextAlignment.Left);
        body.WordWrap = true;
        body.LineSpacing = 1.25f;
        guide.Body = body;

        var next = ui.Button("GuideNextButton", card, "つぎへ", new Vector2(368f, 40f), new Vector2(220f, 84f), guide.NextClick, primary: true,
            fontSize: Theme.SmallSize + 2);
        LabelLocalization.Add(LabelLocalization.CaptionOf(next.SceneObject)!, "Next");
        guide.NextButton = next.SceneObject;
        var skip = ui.Button("GuideSkipButton", card, "スキップ", new Vector2(368f, -54f), new Vector2(220f, 72f), guide.SkipClick,
            fontSize: Theme.SmallSize - 2);
        LabelLocalization.Add(LabelLocalization.CaptionOf(skip.SceneObject)!, "Skip");

        var entry = ui.Button("HowToPlayButton", ctx.Require("TitlePanel"), "あそびかた", new Vector2(340f, 850f), new Vector2(320f, 110f),
            guide.HowToPlayClick, fontSize: Theme.SmallSize + 2);
        LabelLocalization.Add(LabelLocalization.CaptionOf(entry.SceneObject)!, "How to play");

        for (int p = 0; p < guide.Weights.Length; p++)
        {
            var weight = ui.Label("GuideWeight" + (1 << p), panel, "", Vector2.Zero, 40f, Theme.Accent, FontAsset.Digits, new Vector2(120f, 56f));
            weight.SceneObject.SetActive(false);
            guide.Weights[p] = weight;
        }
    }

    public void Wire(SceneContext ctx)
    {
        var guide = ctx.Require<FirstGameGuide>("GuidePanel");
        for (int p = 0; p < PlaceNames.Length; p++) guide.Places[p] = ctx.Require(PlaceNames[p]);
        guide.MainPanel = ctx.Require<PanelScript>("MainPanel");
        guide.Keys = ctx.Require<TileKeys>("TileKeyCaps");
        guide.Loading = ctx.Require<Results.LoadingPanel>("SceneLoadingPanel");
    }
}
