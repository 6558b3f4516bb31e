/*
 * Registers a template for each entry of the Siblings table, so a scene can make an advert card by
 * name. Register stores a factory per entry; Build runs when a template is instantiated and
 * assembles the card, its icon with three coins, the texts and the badge. The click goes to
 * AppButtonScript, which holds the link. Motion is left to components such as SizeUp, FlashingText
 * and TextSizeUp, so Build itself sets starting states.
 */
using System.Numerics;
using Kestrano.Game.Platform;
using Kestrano.Game.Presentation;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// The cards that advertise our other games, which the result screens place at random. Each slides down into
/// place, its coins settle at sizes of their own, a "NEW" badge pops in once it has arrived, and its hint pulses.
/// </summary>
public static class SiblingTemplates
{
    public static readonly Vector2 CardSize = new(880f, 250f);

    /// <summary>
    /// Link is a function because the table is static while the addresses come from the settings
    /// given to Register.
    /// </summary>
    private sealed record Sibling(string Name, string Title, string Japanese, string English, string[] Coins, Func<Platform.GameSettings, string> Link);

    /// <summary>
    /// Coins needs at least three entries, as Build reads indexes 0 to 2; a fourth would not be
    /// drawn.
    /// </summary>
    private static readonly Sibling[] Siblings =
    [
        new("SiblingAButton", "HEXA", "16進数をひとめでよもう", "Read hexadecimal at a glance", ["F", "A", "7"], s => s.SiblingAUrl),
        new("SiblingBButton", "OCTA", "8進数をひとめでよもう", "Read octal at a glance", ["7", "0", "5"], s => s.SiblingBUrl),
        new("SiblingCButton", "KUKU", "九九をすばやくこたえよう", "Master the times tables", ["9", "8", "1"], s => s.SiblingCUrl),
    ];

    public static void Register(Engine engine, GameContent content)
    {
        // The first entry is registered as Prefab/SiblingAButton, and its link is read when the
        // card is built, not at registration.
        foreach (var sibling in Siblings)
            engine.Templates.Register("Prefab/" + sibling.Name, scene => Build(scene, sibling, sibling.Link(content.Settings)));
    }

    private static SceneObject Build(Scene scene, Sibling sibling, string link)
    {
        var ui = new UiFactory(scene);
        // No parent yet: whoever asks for the template places the card.
        var o = ui.Node(sibling.Name, null, Vector2.Zero, CardSize);
        var card = o.AddComponent<ImageWidget>();
        card.Shape = ImageShape.RoundedRectangle;
        card.CornerRadius = Theme.CornerRadius;
        card.Color = Theme.Card;
        card.GradientBottom = Theme.BackgroundBottom;
        card.OutlineWidth = 3f;
        card.OutlineColor = Theme.Accent;
        var app = o.AddComponent<AppButtonScript>();
        app.Link = link;
        o.AddComponent<Button>().OnClick(app.Onclick);

        var icon = ui.Image("Icon", o, new Vector2(-320f, 0f), new Vector2(190f, 190f), Theme.CardLight, ImageShape.RoundedRectangle);
        icon.CornerRadius = 40f;
        // Offsets from the icon's centre, forming a triangle of overlapping coins: they are 150
        // wide with centres 82 to 89 apart.
        Vector2[] coinPlaces = [new(-40f, 36f), new(42f, 30f), new(0f, -44f)];
        for (int i = 0; i < coinPlaces.Length; i++)
        {
            var coin = ui.Image("Coin" + (i + 1), icon.SceneObject, coinPlaces[i], new Vector2(150f, 150f), Theme.Coin, ImageShape.Circle);
            coin.OutlineWidth = 8f;
            coin.OutlineColor = Theme.CoinRim;
            ui.Label("CoinText", coin.SceneObject, sibling.Coins[i], Vector2.Zero, 84f, Theme.Text, FontAsset.Digits, new Vector2(150f, 120f));
            coin.SceneObject.AddComponent<SizeUp>();
        }

        ui.Label("TitleText", o, sibling.Title, new Vector2(80f, 60f), 68f, Theme.Accent, FontAsset.Latin, new Vector2(560f, 90f), TextAlignment.Left);
        var tagline = ui.Label("TaglineText", o, sibling.Japanese, new Vector2(80f, -14f), Theme.SmallSize, size: new Vector2(560f, 60f),
            alignment: TextAlignment.Left);
        LabelLocalization.Add(tagline, sibling.English);
        var hint = ui.Label("HintText", o, "タップしてストアへ", new Vector2(80f, -78f), 32f, Theme.TextMuted, size: new Vector2(560f, 50f),
            alignment: TextAlignment.Left);
        LabelLocalization.Add(hint, "Tap to open the store page");
        hint.SceneObject.AddComponent<FlashingText>();

        // The badge overhangs the corner: it reaches x 480 and y 150, while the card ends at 440
        // and 125.
        var badge = ui.Image("NewBadge", o, new Vector2(380f, 100f), new Vector2(200f, 100f), Theme.Mark, ImageShape.RoundedRectangle);
        badge.CornerRadius = 50f;
        ui.Label("NewText", badge.SceneObject, "NEW", Vector2.Zero, 60f, Theme.Text, FontAsset.Latin, new Vector2(200f, 90f));
        // Unseen until TextSizeUp grows it.
        badge.SceneObject.Transform.LocalScale = Vector3.Zero;
        badge.SceneObject.AddComponent<TextSizeUp>().Time = 1f;
        return o;
    }
}
