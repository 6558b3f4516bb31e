/*
 * Builds the hidden statistics page for drills and connects its buttons and keys to
 * DrillStatsScreen, which fills it in later. Build creates the objects and stores references to
 * them in the screen's public fields; Wire then finds panels and buttons by name, so a name
 * changed in one must change in the other. Both reach into the statistics panel, which has to
 * exist first: Build puts the opening button on it, and Wire also needs the drill panel and the
 * keyboard control. Whatever depends on the shown setting is left to the screen's Refresh.
 */
using System.Globalization;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>The drills' page of the statistics, opened from the statistics screen and drawn over it.</summary>
public sealed class DrillStatsBuilder : IPanelBuilder
{
    public const int Layer = StatsPanelBuilder.Layer + 1;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var texts = new DrillTexts(ctx.Scene.Engine.Services.Get<IPlatform>().IsJapanese);
        var panel = ui.Panel("DrillStatsPanel", ctx.Canvas, Layer, shown: false, background: Theme.Background);
        var screen = panel.AddComponent<DrillStatsScreen>();
        screen.Panel = panel.RequireComponent<PanelScript>();
        screen.Look = new StatsLook
        {
            NoData = Theme.Card, CellText = Theme.Background, CellTextLight = Theme.Text,
            Outline = Theme.CardBorder, Selected = Theme.Text, One = Theme.DigitOne, Zero = Theme.DigitZero,
            Tab = Theme.CardLight, TabSelected = Theme.AccentDark,
        };
        // Outline of a cell whose error rate reaches StatsScreen.OftenMissed; a selected cell
        // takes Look.Selected instead.
        screen.Missed = Theme.Mark;
        screen.EmptyCellText = Theme.TextMuted;

        ui.Label("DrillStatsTitle", panel, texts.StatsTitle, new Vector2(0, 820), Theme.HeadingSize, size: new Vector2(1000, 110));
        // The empty text hangs on the panel and not on the content node, because Refresh hides the
        // content exactly when this text has to show. The close button stays outside the content
        // too, so an empty page can still be left.
        var empty = ui.Label("DrillStatsEmptyText", panel, "", new Vector2(0, 300), Theme.BodySize, Theme.TextMuted, size: new Vector2(900, 400));
        empty.WordWrap = true;
        screen.EmptyText = empty;

        var content = ui.Node("DrillStatsContent", panel);
        screen.Content = content;
        screen.PreviousButton = ui.Button("DrillStatsPrevious", content, "◀", new Vector2(-450, 680), new Vector2(110, 110)).SceneObject;
        screen.NextButton = ui.Button("DrillStatsNext", content, "▶", new Vector2(450, 680), new Vector2(110, 110)).SceneObject;
        screen.SettingText = ui.Label("DrillStatsSettingText", content, "", new Vector2(0, 680), Theme.SmallSize, Theme.Text, size: new Vector2(760, 110));
        screen.SettingText.WordWrap = true;
        screen.CellsText = ui.Label("DrillStatsCellsText", content, "", new Vector2(0, 600), Theme.SmallSize - 6, Theme.TextMuted, size: new Vector2(1000, 56));

        var grid = ui.Node("DrillStatsGrid", content, new Vector2(0, 340));
        screen.Cells = new ImageWidget[DrillCells.MaxCells];
        screen.CellTexts = new Label[DrillCells.MaxCells];
        // The cells are made once, up to the maximum; ShowCells hides those past the shown count
        // and moves the rest, so the zero position is only a start. A full row of 8 cells, 118
        // wide at a pitch of 126, spans 7 × 126 + 118 = 1000 units.
        for (int k = 0; k < DrillCells.MaxCells; k++)
        {
            string name = "DrillStatsCell" + (k + 1).ToString(CultureInfo.InvariantCulture);
            var b = ui.Button(name, grid, "", Vector2.Zero, DrillStatsScreen.CellSize);
            var face = b.SceneObject.GetComponent<ImageWidget>()!;
            face.CornerRadius = 18f;
            screen.Cells[k] = face;
            screen.CellTexts[k] = ui.Label(name + "Text", b.SceneObject, "", Vector2.Zero, 36, Theme.Background, FontAsset.Digits, DrillStatsScreen.CellSize);
        }
        screen.DetailText = ui.Label("DrillStatsDetailText", content, "", new Vector2(0, 60), Theme.SmallSize - 2, Theme.Text, size: new Vector2(1000, 130));
        screen.DetailText.WordWrap = true;
        screen.BestText = ui.Label("DrillStatsBestText", content, "", new Vector2(0, -60), Theme.SmallSize, Theme.Accent, size: new Vector2(1000, 60));
        screen.PracticeButton = ui.Button("DrillStatsPracticeButton", content, texts.PractiseThese, new Vector2(0, -200), new Vector2(640, 120), primary: true).SceneObject;

        ui.Button("DrillStatsCloseButton", panel, texts.Close, new Vector2(0, -850), new Vector2(420, 120));
        var opener = ui.Button("StatsDrillsButton", ctx.Require("StatsPanel"), texts.StatsOpener, new Vector2(-380, 850), new Vector2(290, 100), fontSize: Theme.SmallSize);
        if (opener.SceneObject.FindChild("StatsDrillsButtonText") is { } caption) caption.Transform.LocalPosition = new Vector3(24, 0, 0);
        panel.SetActive(false);
    }

    public void Wire(SceneContext ctx)
    {
        var screen = ctx.Require<DrillStatsScreen>("DrillStatsPanel");
        screen.Drill = ctx.Require<DrillScreen>("DrillPanel");
        screen.StatsPanel = ctx.Require<StatsScreen>("StatsPanel");
        Button B(string name) => ctx.Require<Button>(name);
        B("StatsDrillsButton").OnClick(screen.Open);
        B("DrillStatsCloseButton").OnClick(screen.Close);
        // Minus one goes towards newer sets and wraps: from the latest of three, index 0, it lands
        // on index 2, the oldest.
        B("DrillStatsPrevious").OnClick(() => screen.Step(-1));
        B("DrillStatsNext").OnClick(() => screen.Step(1));
        B("DrillStatsPracticeButton").OnClick(screen.PracticeClick);
        for (int k = 0; k < screen.Cells.Length; k++)
        {
            // Each handler needs its own copy: a for loop has a single k, so handlers capturing it
            // would all pass its final value, Cells.Length, instead of their own cell.
            int cell = k;
            screen.Cells[k].SceneObject.GetComponent<Button>()!.OnClick(() => screen.Select(cell));
        }
        var keys = ctx.Require<KeyboardControl>("KeyboardControl");
        // When PanelOf gives null, R stays unbound and the button can still be clicked.
        keys.PanelOf(ctx.Require("StatsPanel"))?.Bind(Key.R, B("StatsDrillsButton"));
        keys.Add(ctx.Require("DrillStatsPanel"), dialog: true)
            .Bind(Key.Escape, B("DrillStatsCloseButton")).Bind(Key.Left, B("DrillStatsPrevious")).Bind(Key.Right, B("DrillStatsNext"))
            .Bind(Key.P, B("DrillStatsPracticeButton"));
        KeyHintBuilder.Add(ctx.Ui, ctx.Require("StatsDrillsButton"), "R", bottomRight: false);
        KeyHintBuilder.Add(ctx.Ui, ctx.Require("DrillStatsPracticeButton"), "P", bottomRight: false);
    }
}
