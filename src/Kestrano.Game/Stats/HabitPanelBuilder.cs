/*
 * Lays out the daily practice page as a hidden panel and puts the button that opens it on the
 * statistics panel. Build creates the nodes and hands those that change to HabitScreen, whose
 * Refresh later fills in their texts and colours. Wire then finds the buttons by the names Build
 * gave them and ties clicks and keys to the screen, so Build has to run first. StatsPanel must
 * exist before either runs.
 */
using System.Globalization;
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>The daily habit page, opened from the statistics screen and drawn over it.</summary>
public sealed class HabitPanelBuilder : IPanelBuilder
{
    public const int Layer = StatsPanelBuilder.Layer + 1;

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        // Settles the language of the fixed captions; HabitScreen asks the same platform flag in
        // Awake for the texts that change, so the two agree.
        var texts = new HabitTexts(ctx.Scene.Engine.Services.Get<IPlatform>().IsJapanese);
        var panel = ui.Panel("HabitPanel", ctx.Canvas, Layer, shown: false, background: Theme.Background);
        var screen = panel.AddComponent<HabitScreen>();
        screen.Panel = panel.RequireComponent<PanelScript>();
        screen.Outline = Theme.Background;
        screen.TodayOutline = Theme.Text;
        // Indexed by the result of PlayCalendar.Shade: 0 is the plain card colour, then 1 to 4
        // blend at 0.25, 0.5, 0.75 and 1, so the top shade is exactly Theme.Good.
        screen.ShadeColors = [Theme.Card, .. Enumerable.Range(1, PlayCalendar.Shades - 1).Select(s => Color.Lerp(Theme.CardLight, Theme.Good, s / (float)(PlayCalendar.Shades - 1)))];

        ui.Label("HabitTitle", panel, texts.Title, new Vector2(0, 820), Theme.HeadingSize, size: new Vector2(1000, 110));
        // Empty here, since streak, today's play and goal are known only when HabitScreen.Refresh
        // runs.
        screen.StreakText = ui.Label("HabitStreakText", panel, "", new Vector2(0, 640), 76, Theme.Accent, size: new Vector2(1040, 110));
        screen.TodayText = ui.Label("HabitTodayText", panel, "", new Vector2(0, 540), Theme.BodySize - 6, Theme.Text, size: new Vector2(1040, 70));

        ui.Label("HabitGoalCaption", panel, texts.GoalCaption, new Vector2(0, 420), Theme.SmallSize, Theme.TextMuted, size: new Vector2(1040, 60));
        ui.Button("HabitGoalMinus", panel, "−", new Vector2(-250, 320), new Vector2(120, 110), fontSize: Theme.HeadingSize);
        screen.GoalText = ui.Label("HabitGoalText", panel, "", new Vector2(0, 320), 64, Theme.Text, size: new Vector2(340, 110));
        ui.Button("HabitGoalPlus", panel, "+", new Vector2(250, 320), new Vector2(120, 110), fontSize: Theme.HeadingSize);

        var calendar = ui.Node("HabitCalendar", panel, new Vector2(30, -10));
        // Centres the grid on its node: with 18 weeks at a pitch of 50 the columns run from -425
        // to 425, and the seven rows from 150 down to -150.
        float left = -(PlayCalendar.Weeks - 1) * HabitScreen.DayPitch / 2f, top = 3 * HabitScreen.DayPitch;
        screen.Days = new ImageWidget[PlayCalendar.Weeks * 7];
        screen.MonthTexts = new Label[PlayCalendar.Weeks];
        for (int w = 0; w < PlayCalendar.Weeks; w++)
        {
            string ws = w.ToString(CultureInfo.InvariantCulture);
            // Wider than one column, so neighbouring names would overlap; Refresh leaves the text
            // empty except where a month starts.
            screen.MonthTexts[w] = ui.Label("HabitMonth" + ws, calendar, "", new Vector2(left + w * HabitScreen.DayPitch + 20, top + 50), 26, Theme.TextMuted,
                size: new Vector2(90, 36), alignment: TextAlignment.Left);
            for (int d = 0; d < 7; d++)
            {
                var cell = ui.Image("HabitDay" + ws + "_" + d.ToString(CultureInfo.InvariantCulture), calendar,
                    new Vector2(left + w * HabitScreen.DayPitch, top - d * HabitScreen.DayPitch), HabitScreen.DaySize, Theme.Card, ImageShape.RoundedRectangle);
                cell.CornerRadius = 8f;
                // Week by week, Monday first: week 2, Wednesday is 2 * 7 + 2 = 16. Refresh
                // computes the same index, so both must change together.
                screen.Days[w * 7 + d] = cell;
            }
        }
        // Names every second row only: Monday, Wednesday, Friday and Sunday.
        for (int d = 0; d < 7; d += 2)
            ui.Label("HabitWeekday" + d.ToString(CultureInfo.InvariantCulture), calendar, texts.Weekday(d),
                new Vector2(left - 62, top - d * HabitScreen.DayPitch), 24, Theme.TextMuted, size: new Vector2(70, 40));
        screen.DaysText = ui.Label("HabitDaysText", panel, "", new Vector2(0, -250), Theme.SmallSize - 4, Theme.TextMuted, size: new Vector2(1040, 60));

        var legend = ui.Node("HabitLegend", panel, new Vector2(0, -330));
        ui.Label("HabitLegendLess", legend, texts.Less, new Vector2(-210, 0), 28, Theme.TextMuted, size: new Vector2(160, 40));
        for (int s = 0; s < PlayCalendar.Shades; s++)
        {
            // Takes its colour from the array the calendar uses, so the legend cannot drift from
            // the days.
            var swatch = ui.Image("HabitLegend" + s.ToString(CultureInfo.InvariantCulture), legend, new Vector2(-100 + s * 50, 0), HabitScreen.DaySize,
                screen.ShadeColors[s], ImageShape.RoundedRectangle);
            swatch.CornerRadius = 8f;
        }
        ui.Label("HabitLegendMore", legend, texts.More, new Vector2(210, 0), 28, Theme.TextMuted, size: new Vector2(160, 40));

        ui.Button("HabitCloseButton", panel, texts.Close, new Vector2(0, -850), new Vector2(420, 120));
        var opener = ui.Button("StatsHabitButton", ctx.Require("StatsPanel"), texts.Opener, new Vector2(380, 850), new Vector2(290, 100), fontSize: Theme.SmallSize);
        // Clear of its keycap at the left end.
        if (opener.SceneObject.FindChild("StatsHabitButtonText") is { } caption) caption.Transform.LocalPosition = new Vector3(24, 0, 0);
        panel.SetActive(false);
    }

    public void Wire(SceneContext ctx)
    {
        var screen = ctx.Require<HabitScreen>("HabitPanel");
        ctx.Require<Button>("StatsHabitButton").OnClick(screen.Open);
        ctx.Require<Button>("HabitCloseButton").OnClick(screen.Close);
        // A step moves one place along DailyHabit.Goals, not one minute: from 20 it goes to 15 or
        // 30, and at either end it stays put.
        ctx.Require<Button>("HabitGoalMinus").OnClick(() => screen.StepGoal(-1));
        ctx.Require<Button>("HabitGoalPlus").OnClick(() => screen.StepGoal(1));
        var keys = ctx.Require<KeyboardControl>("KeyboardControl");
        // Without a key panel for StatsPanel the shortcut is skipped, and the button still opens
        // the page by click.
        keys.PanelOf(ctx.Require("StatsPanel"))?.Bind(Key.D, ctx.Require<Button>("StatsHabitButton"));
        keys.Add(ctx.Require("HabitPanel"), dialog: true)
            .Bind(Key.Escape, ctx.Require<Button>("HabitCloseButton"))
            .Bind(Key.Left, ctx.Require<Button>("HabitGoalMinus")).Bind(Key.Right, ctx.Require<Button>("HabitGoalPlus"));
        KeyHintBuilder.Add(ctx.Ui, ctx.Require("StatsHabitButton"), "D", bottomRight: false);
    }
}
