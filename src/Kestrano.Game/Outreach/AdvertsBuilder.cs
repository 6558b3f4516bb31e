/*
 * Creates what the adverts need in a scene: two hidden views and an owner object holding the
 * identifiers from the settings. HouseAdService finds the views by the names given here, and each
 * view's HouseAdView receives the labels that carry a campaign's title and tagline. The owner's
 * AdmobScript requests the adverts, while its second component only shares in initialising the
 * client. Nothing is left for Wire.
 */
using System.Numerics;
using Kestrano.Game.Platform;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// The advert owner with the identifiers of the build, and the two places where the house adverts are drawn: the
/// banner strip at the bottom of the canvas and the full-screen interstitial card. Both start hidden.
/// </summary>
public sealed class AdvertsBuilder : IPanelBuilder
{
    /// <summary>
    /// Height of the strip in canvas units; its position, background and top edge are derived from
    /// it.
    /// </summary>
    public const float BannerHeight = 150f;

    public void Build(SceneContext ctx)
    {
        BuildBanner(ctx);
        BuildInterstitial(ctx);

        var s = ctx.Content.Settings;
        // Created without a parent, apart from the canvas that holds the two views.
        var owner = ctx.Ui.Node("AdmobScript", null);
        var admob = owner.AddComponent<AdmobScript>();
        admob.IosAppId = s.AdIosAppId;
        admob.AndroidAppId = s.AdAppId;
        admob.IosBannerUnitId = s.AdIosBannerUnitId;
        admob.AndroidBannerUnitId = s.AdBannerUnitId;
        admob.Android_Interstitial = s.AdInterstitialUnitId;
        admob.ios_Interstitial = s.AdIosInterstitialUnitId;
        admob.TestDeviceId = s.AdTestDeviceId;
        // Gets the same app identifiers as AdmobScript because either may come first; both go
        // through AdmobScript.InitializeOnce, so the later one does nothing.
        var reset = owner.AddComponent<GoogleMobileAdsResetScript>();
        reset.IosAppId = s.AdIosAppId;
        reset.AndroidAppId = s.AdAppId;
    }

    private static void BuildBanner(SceneContext ctx)
    {
        var ui = ctx.Ui;
        // Half the canvas down and half the strip up puts the strip's lower edge exactly on the
        // bottom of the canvas. The name must stay the service's constant, or its lookup finds no
        // view.
        var banner = ui.Node(HouseAdService.BannerViewName, ctx.Canvas, new Vector2(0, -GameCanvas.Height / 2f + BannerHeight / 2f),
            new Vector2(GameCanvas.Width, BannerHeight));
        banner.SortOrder = Layers.Banner;
        var bg = banner.AddComponent<ImageWidget>();
        bg.Color = Theme.CardLight;
        bg.GradientBottom = Theme.Card;
        // Hidden by zero width while the object stays active; showing it means restoring the X
        // scale.
        banner.Transform.LocalScale = new Vector3(0, 1, 1);
        var view = banner.AddComponent<HouseAdView>();

        ui.Image("BannerAdEdge", banner, new Vector2(0, BannerHeight / 2f - 2f), new Vector2(GameCanvas.Width, 4f), Theme.Accent);
        Tag(ui, banner, new Vector2(-470, 30));
        // Title and tagline start empty because the campaign is only known once a request has been
        // answered.
        view.Title = ui.Label("BannerAdTitle", banner, "", new Vector2(-120, 28), Theme.BodySize, Theme.Accent, FontAsset.Latin, new Vector2(560, 70), TextAlignment.Left);
        view.Tagline = ui.Label("BannerAdTagline", banner, "", new Vector2(-120, -32), 32f, Theme.Text, size: new Vector2(560, 50), alignment: TextAlignment.Left);
        var open = ui.Button("BannerAdOpenButton", banner, "ひらく", PlayButtonsRow.BannerOpen, PlayButtonsRow.BannerOpenSize, view.OpenClick, primary: true, fontSize: Theme.SmallSize);
        // Raised above its siblings in the strip.
        open.SceneObject.SortOrder = 1;
    }

    private static void BuildInterstitial(SceneContext ctx)
    {
        var ui = ctx.Ui;
        // Covers the whole canvas, so the nearly opaque overlay hides the game behind the card.
        var card = ui.Node(HouseAdService.InterstitialViewName, ctx.Canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        card.SortOrder = Layers.Interstitial;
        card.AddComponent<ImageWidget>().Color = Theme.Overlay with { A = 0.96f };
        card.Transform.LocalScale = new Vector3(0, 1, 1);
        var view = card.AddComponent<HouseAdView>();

        var face = ui.Card("InterstitialCard", card, new Vector2(0, 0), new Vector2(920, 1400), Theme.Card).SceneObject;
        // Expects the factory's card to carry an ImageWidget; the same holds for the close
        // button's shape below.
        face.GetComponent<ImageWidget>()!.GradientBottom = Theme.Background;
        Tag(ui, face, new Vector2(-380, 630));
        var disc = ui.Image("InterstitialArt", face, new Vector2(0, 300), new Vector2(420, 420), Theme.Accent, ImageShape.Circle);
        disc.GradientBottom = Theme.AccentDark;
        // The ring is 500 across and the disc 420, both centred at y 300, so it stands 40 outside
        // the disc all round.
        ui.Image("InterstitialArtRing", face, new Vector2(0, 300), new Vector2(500, 500), Theme.CoinRim.WithAlpha(0.5f), ImageShape.Ring).CornerRadius = 10f;
        // Shares the disc's centre and width and is created after it, so the title reads as
        // lettering on the disc.
        view.Title = ui.Label("InterstitialTitle", face, "", new Vector2(0, 300), 130f, Theme.Background, FontAsset.Latin, new Vector2(420, 170));
        ui.Label("InterstitialKicker", face, "Kestrano の仲間たち", new Vector2(0, -10), Theme.SmallSize, Theme.TextMuted);
        var tagline = ui.Label("InterstitialTagline", face, "", new Vector2(0, -140), Theme.BodySize, Theme.Text, size: new Vector2(800, 180));
        // A tagline may be longer than the 800 available, so it wraps within its height of 180.
        tagline.WordWrap = true;
        view.Tagline = tagline;
        ui.Button("InterstitialOpenButton", face, "ストアで見る", new Vector2(0, -420), new Vector2(640, Theme.ButtonHeight), view.OpenClick, primary: true);
        // Sits 25 inside the card's top and right edges: 380 + 55 = 435 of 460, and 620 + 55 = 675
        // of 700. The advert tag takes the opposite corner.
        var close = ui.Button("InterstitialCloseButton", face, "×", new Vector2(380, 620), new Vector2(110, 110), view.CloseClick, fontSize: Theme.HeadingSize);
        close.SceneObject.GetComponent<ImageWidget>()!.Shape = ImageShape.Circle;
    }

    /// <summary>
    /// Marks a view as advertising. The text box has the same size as the plate, which keeps "PR"
    /// centred on it.
    /// </summary>
    private static void Tag(UiFactory ui, SceneObject parent, Vector2 at)
    {
        var tag = ui.Image("AdTag", parent, at, new Vector2(90, 52), Theme.Accent, ImageShape.RoundedRectangle);
        tag.CornerRadius = 10f;
        ui.Label("AdTagText", tag.SceneObject, "PR", Vector2.Zero, 32f, Theme.Background, FontAsset.Latin, new Vector2(90, 52));
    }

    public void Wire(SceneContext ctx) { }
}
