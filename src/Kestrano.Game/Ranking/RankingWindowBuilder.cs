/*
 * Builds the ranking window's scene objects once and leaves them hidden by a zero scale, to be
 * shown later by scaling them up. Build makes the panel with its tabs and boards, hands them to
 * the NCMBRanking component that the buttons call, then adds the loading cover, the replay cover
 * and the replay message. Both covers come from LoadingCover and differ only in name, text, layer
 * and offsets. One ReplayWatch is shared by the boards and drives the replay cover and the
 * message. The title's panel must already be available from the context, since the last button is
 * attached to it.
 */
using System.Numerics;
using Kestrano.Game.Platform;
using Kestrano.Game.Results;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// The ranking window (four boards behind tabs, a close button), its loading cover, and the title's ranking
/// button. The window starts closed and the cover hidden.
/// </summary>
public sealed class RankingWindowBuilder : IPanelBuilder
{
    /// <summary>
    /// The order is a contract: Build assigns boards and click handlers by index 0 to 3, so moving
    /// an entry would put, say, the Hard board behind EasyClick.
    /// </summary>
    private static readonly (string Tab, string Board, string Class, string Title)[] Levels =
    [
        ("RankingEasyTab", "RankingBoard_Easy", RankingSchema.Easy, "Easy"),
        ("RankingNormalTab", "RankingBoard_Normal", RankingSchema.Normal, "Normal"),
        ("RankingHardTab", "RankingBoard_Hard", RankingSchema.Hard, "Hard"),
        ("RankingExtraTab", "RankingBoard_Extra", RankingSchema.Extra, "Extra"),
    ];

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ui.Node("RankingPanel", ctx.Canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        panel.SortOrder = Layers.Ranking;
        // Opaque: the title's own buttons would otherwise show through around the boards.
        var ground = panel.AddComponent<ImageWidget>();
        ground.Color = Theme.Background;
        ground.GradientBottom = Theme.BackgroundBottom;
        // Zero width closes the window while its object and components stay in place.
        panel.Transform.LocalScale = new Vector3(0, 1, 1);
        var window = panel.AddComponent<NCMBRanking>();
        ctx.Publish(new RankingWindow(window));
        window.RankingPanel = panel;

        ui.Label("RankingTitle", panel, "ランキング", new Vector2(0, 842f), Theme.HeadingSize, Theme.Text, size: new Vector2(900f, 100f));

        var boards = new TitleNcmbRankingScript[Levels.Length];
        var tabs = new Button[Levels.Length];
        for (int i = 0; i < Levels.Length; i++)
        {
            var (tab, board, className, title) = Levels[i];
            // The centres fall at -375, -125, 125 and 375, symmetric about the middle; at 232
            // wide, neighbouring tabs are 18 apart.
            tabs[i] = ui.Button(tab, panel, title, new Vector2(-375f + 250f * i, 722f), new Vector2(232f, 104f), fontSize: 46f);
            // Relies on the button naming its label after itself plus "Text"; under another name
            // the lookup gives null and the build throws here.
            tabs[i].SceneObject.FindChild(tab + "Text")!.GetComponent<Label>()!.Font = FontAsset.Latin;
            boards[i] = RankingBoardBuilder.Build(ui, panel, board, className, title, new Vector2(0, -42f));
        }
        window.RankingBoard_Easy = boards[0];
        window.RankingBoard_Normal = boards[1];
        window.RankingBoard_Hard = boards[2];
        window.RankingBoard_Extra = boards[3];
        tabs[0].OnClick(window.EasyClick);
        tabs[1].OnClick(window.NormalClick);
        tabs[2].OnClick(window.HardClick);
        tabs[3].OnClick(window.ExtraClick);

        var look = panel.AddComponent<RankingTabLook>();
        look.Window = window;
        look.EasyTab = tabs[0].SceneObject.GetComponent<ImageWidget>();
        look.NormalTab = tabs[1].SceneObject.GetComponent<ImageWidget>();
        look.HardTab = tabs[2].SceneObject.GetComponent<ImageWidget>();
        look.ExtraTab = tabs[3].SceneObject.GetComponent<ImageWidget>();
        look.Selected = Theme.Accent;
        look.Normal = Theme.CardLight;
        look.SelectedText = Theme.Background;
        look.NormalText = Theme.Text;

        ui.Button("RankingCloseButton", panel, "とじる", new Vector2(0, -842f), new Vector2(520f, Theme.ButtonHeight), window.WindowClose);

        // Its parent is the canvas, not the panel, so the window's zero scale does not hide it as
        // well; it has its own scale and sorts one layer above.
        window.LoadingPanel = BuildCover(ctx);

        var watch = panel.AddComponent<ReplayWatch>();
        // A single watch for the four boards means its state admits one replay at a time,
        // whichever board the row is on. Each board's object must already carry VerifiedRows.
        foreach (var board in boards) board.SceneObject.GetComponent<VerifiedRows>()!.Watch = watch;
        BuildReplayCover(ctx, watch);
        BuildReplayMessage(ctx, watch);

        var titleButton = ui.Button("TitleRankingButton", ctx.Part<ScreenPanels>().Title.SceneObject, "ランキング", TitleRows.Ranking,
            TitleRows.RowSize, window.TitleRankingClick);
        titleButton.SceneObject.SortOrder = 1;
    }

    /// <summary>
    /// Nothing is left to connect: Build attaches the handlers and references as it creates each
    /// object.
    /// </summary>
    public void Wire(SceneContext ctx) { }

    /// <summary>The cover while a board row's replay is fetched; its button (or Esc) stops waiting.</summary>
    private static void BuildReplayCover(SceneContext ctx, ReplayWatch watch)
    {
        // Two above the window, so it also covers the ranking's own loading cover at plus one; the
        // message dialog goes to plus three.
        var cover = LoadingCover(ctx, "ReplayLoading", "リプレイを読み込み中…", Layers.Ranking + 2, ringY: 120f, textY: -30f);
        ctx.Ui.Button("ReplayCancelButton", cover, "やめる", new Vector2(0, -200f), new Vector2(420f, Theme.ButtonHeight), watch.Cancel);
        watch.Cover = cover;
    }

    /// <summary>The small dialog that says why a replay cannot be watched; OK (or Esc, Enter) goes back to the board.</summary>
    private static void BuildReplayMessage(SceneContext ctx, ReplayWatch watch)
    {
        var ui = ctx.Ui;
        var panel = ui.Node("ReplayMessagePanel", ctx.Canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        panel.SortOrder = Layers.Ranking + 3;
        panel.AddComponent<ImageWidget>().Color = Theme.Overlay.WithAlpha(0.7f);
        // The same hidden scale that ReplayWatch sets when it closes the dialog; it opens it with
        // a scale of one.
        panel.Transform.LocalScale = new Vector3(0, 0, 1);
        var card = ui.Card("ReplayMessageCard", panel, Vector2.Zero, new Vector2(900f, 520f));
        var text = ui.Label("ReplayMessageText", card.SceneObject, string.Empty, new Vector2(0, 70f), Theme.BodySize - 4f, Theme.Text,
            size: new Vector2(800f, 260f));
        // ReplayWatch fills in the text when a replay fails, and its longer sentences need to
        // break within the 800 width, which leaves 50 on each side of the card.
        text.WordWrap = true;
        ui.Button("ReplayMessageOkButton", card.SceneObject, "OK", new Vector2(0, -160f), new Vector2(360f, Theme.ButtonHeight), watch.CloseMessage, primary: true);
        watch.MessagePanel = panel;
        watch.MessageText = text;
    }

    private static SceneObject BuildCover(SceneContext ctx) =>
        LoadingCover(ctx, "RankingLoading", "ランキングを読み込み中…", Layers.Ranking + 1, ringY: 60f, textY: -90f);

    /// <summary>
    /// A hidden cover over the whole canvas with a turning ring and its text: <c>{name}Panel</c>, <c>{name}Ring</c>
    /// and <c>{name}Text</c>.
    /// </summary>
    private static SceneObject LoadingCover(SceneContext ctx, string name, string text, int sortOrder, float ringY, float textY)
    {
        var ui = ctx.Ui;
        var cover = ui.Node(name + "Panel", ctx.Canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        cover.SortOrder = sortOrder;
        cover.AddComponent<ImageWidget>().Color = Theme.Overlay;
        cover.Transform.LocalScale = new Vector3(0, 0, 1);

        var ring = ui.Image(name + "Ring", cover, new Vector2(0, ringY), new Vector2(150f, 150f), Theme.Accent, ImageShape.Ring);
        ring.CornerRadius = 14f;
        ring.FillMethod = FillMethod.Radial;
        // With the radial fill this draws 72% of the circle, about 259 degrees; a full ring would
        // look still while it turned.
        ring.FillAmount = 0.72f;
        ring.SceneObject.AddComponent<LoadingSpinner>().Cover = cover;
        ui.Label(name + "Text", cover, text, new Vector2(0, textY), Theme.BodySize, Theme.Text, size: new Vector2(900f, 80f));
        return cover;
    }
}
