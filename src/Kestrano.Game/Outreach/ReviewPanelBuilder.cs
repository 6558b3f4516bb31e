/*
 * Builds the review invitation as a full-canvas overlay holding a card, and hands its ReviewScript
 * to other code as a published ReviewPrompt. The panel starts at zero scale;
 * ReviewScript.ReviewCheck scales it up once enough games are finished, and both buttons scale it
 * back to zero. Build must give the script its panel and store address before either is used.
 */
using System.Numerics;
using Kestrano.Game.Platform;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>The invitation to review the game; either choice puts the panel away.</summary>
public sealed class ReviewPanelBuilder : IPanelBuilder
{
    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ui.Node("ReviewPanel", ctx.Canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        panel.SortOrder = Layers.Review;
        panel.AddComponent<ImageWidget>().Color = Theme.Overlay;
        panel.Transform.LocalScale = Vector3.Zero;
        var review = panel.AddComponent<ReviewScript>();
        ctx.Publish(new ReviewPrompt(review));
        review.ReviewPanel = panel;
        review.StoreUrl = ctx.Content.Settings.StoreReviewUrl;

        var card = ui.Card("ReviewCard", panel, new Vector2(0, 40), new Vector2(900, 880)).SceneObject;
        // Centres the row on the card: i = 0 to 4 gives x = -240, -120, 0, 120, 240, leaving 30
        // between coins 90 wide.
        for (int i = 0; i < 5; i++)
        {
            // Five gold coins stand for the stars, drawn as the game draws all its art.
            var coin = ui.Image("ReviewCoin" + (i + 1), card, new Vector2((i - 2) * 120, 310), new Vector2(90, 90), Theme.Accent, ImageShape.Circle);
            coin.GradientBottom = Theme.AccentDark;
            ui.Label("ReviewCoinText", coin.SceneObject, (i % 2 == 0) ? "1" : "0", Vector2.Zero, 56f, Theme.Background, FontAsset.Digits, new Vector2(90, 90));
        }
        ui.Label("ReviewTitle", card, "Kestrano を楽しんでいますか？", new Vector2(0, 190), Theme.BodySize, Theme.Text, size: new Vector2(820, 80));
        var body = ui.Label("ReviewMessage", card, "よろしければストアのレビューで応援してください。\nつぎのアップデートの励みになります！",
            new Vector2(0, 50), Theme.SmallSize, Theme.TextMuted, size: new Vector2(780, 160));
        body.WordWrap = true;

        var size = new Vector2(640, Theme.ButtonHeight);
        var reviewButton = ui.Button("ReviewButton", card, "レビューする", new Vector2(0, -150), size, primary: true);
        var later = ui.Button("ReviewLaterButton", card, "あとで", new Vector2(0, -300), new Vector2(640, 110), fontSize: Theme.SmallSize);
        // Unscaled, so a paused game clock does not hold up the closing.
        void Hide() => panel.TweenScale(Vector3.Zero, 0f).SetUnscaled();
        reviewButton.OnClick(review.Review).OnClick(Hide);
        // Saves nothing here: ReviewCheck already stored the doubled cycle and reset the counter
        // when it opened the panel.
        later.OnClick(Hide);
    }

    public void Wire(SceneContext ctx) { }
}
