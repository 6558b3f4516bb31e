using System.Numerics;
using Kestrano.Game.Presentation;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>
/// The passing notice low on the board: the records are written on the result screens, whose lower part is
/// empty, and at play's header and digits the clock and the question stay readable while it shows.
/// </summary>
public sealed class NoticeBuilder : IPanelBuilder
{
    public static readonly Vector2 CardSize = new(1000, 250);
    public const float CardY = -720f;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var root = ui.Node("NoticeBar", ctx.Canvas, Vector2.Zero, Vector2.Zero);
        root.SortOrder = Layers.Notice;
        var bar = root.AddComponent<NoticeBar>();

        var card = ui.Card("NoticeCard", root, new Vector2(0, CardY), CardSize, Theme.Overlay);
        card.OutlineColor = Theme.Accent;
        // A notice must never catch a press meant for the game beneath it.
        card.RaycastTarget = false;
        var text = ui.Label("NoticeText", card.SceneObject, "", Vector2.Zero, Theme.SmallSize, Theme.Text,
            size: CardSize - new Vector2(60, 30));
        text.WordWrap = true;
        text.LineSpacing = 1.15f;

        bar.Card = card.SceneObject;
        bar.Background = card;
        bar.Text = text;
    }

    public void Wire(SceneContext ctx) { }
}
