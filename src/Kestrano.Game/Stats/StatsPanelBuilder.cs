/*
 * Lays out the statistics panel, then ties it to clicks, keys and the running game. Build creates
 * the widgets and hands them to a StatsScreen component through its properties; static helpers
 * fill the grid, the example, the detail card and the history plots, and share one way of drawing
 * the legend and the miss mark. Texts that depend on what the player has done are created empty
 * and filled in later through those properties. Wire has to run after Build on the same instance,
 * because it reads the screen and the buttons that Build left in the fields.
 */
using System.Globalization;
using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
using Kestrano.Game.Results;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>
/// The statistics: the screen over the title and its button under the title's share button, the recorder on the
/// question loop's object, and the badge of a practice game on the play field.
/// </summary>
public sealed class StatsPanelBuilder : IPanelBuilder
{
    public const int Layer = Layers.Ranking + 2;
    /// <summary>
    /// The position of a name is the level number handed to ShowLevel, so the order matters. The
    /// count is also built into the tab spacing (centred on 1.5) and into the four digit keys bound
    /// in Wire.
    /// </summary>
    private static readonly string[] LevelNames = ["Easy", "Normal", "Hard", "Extra"];

    /// <summary>
    /// Null until Build has run; Wire takes these with a null-forgiving "!", so calling it first
    /// would fail there.
    /// </summary>
    private StatsScreen? _screen;
    private Button? _opener, _close, _practice;
    private readonly Button[] _tabs = new Button[LevelNames.Length];

    public void Build(SceneContext ctx)
    {
        // Built before anything wakes: a fresh start of the scene ends a practice, a retry goes on with it.
        ctx.Scene.Engine.Services.TryGet<PracticeSession>()?.SceneStarting(ctx.Scene.Engine.MasterData.Retry);

        var ui = ctx.Ui;
        var panel = ui.Panel("StatsPanel", ctx.Canvas, Layer, shown: false, background: Theme.Background);
        var screen = _screen = panel.AddComponent<StatsScreen>();
        screen.Panel = panel.RequireComponent<PanelScript>();
        // Scale is not set and stays at SpeedScale.Stops. The legend and the example take their
        // colours straight from SpeedScale, so another scale given here would colour the grid but
        // not the key that explains it.
        screen.Look = new StatsLook
        {
            NoData = Theme.Background, NoDataText = Theme.CardBorder, CellText = Theme.Background, CellTextLight = Theme.Text,
            Outline = Theme.CardBorder, Selected = Theme.Text, One = Theme.DigitOne, Zero = Theme.DigitZero,
            Tab = Theme.CardLight, TabSelected = Theme.AccentDark,
        };

        var title = ui.Label("StatsTitleText", panel, "せいせき", new Vector2(0f, 850f), Theme.HeadingSize, size: new Vector2(1000f, 110f));
        LabelLocalization.Add(title, "Statistics");

        var empty = ui.Card("StatsEmptyCard", panel, new Vector2(0f, 150f), new Vector2(960f, 900f)).SceneObject;
        var emptyText = ui.Label("StatsEmptyText", empty, "", new Vector2(0f, -110f), Theme.BodySize, size: new Vector2(840f, 560f));
        emptyText.WordWrap = true;
        screen.EmptyCard = empty;
        screen.EmptyText = emptyText;
        screen.EmptyExample = BuildExample(ui, empty);
        // Hung under the example, so it shows and hides together with it; its labels are kept to
        // join the main legend's below.
        var exampleLegend = Legend(ui, screen.EmptyExample, "StatsExampleLegend", new Vector2(0f, -100f));

        var content = ui.Node("StatsContent", panel);
        screen.Content = content;
        screen.Tabs = new ImageWidget[LevelNames.Length];
        for (int k = 0; k < LevelNames.Length; k++)
        {
            // 1.5 is the middle of the indexes 0 to 3, so the centres fall at -367.5, -122.5,
            // 122.5 and 367.5; with a width of 230 that leaves 15 between tabs. A fifth level
            // would need a new middle and a smaller step.
            var tab = _tabs[k] = ui.Button("StatsLevelTab" + LevelNames[k], content, "", new Vector2((k - 1.5f) * 245f, 730f), new Vector2(230f, 96f));
            ui.Label("StatsLevelTabText", tab.SceneObject, LevelNames[k], Vector2.Zero, Theme.BodySize - 4, Theme.Text, FontAsset.Latin, new Vector2(230f, 96f));
            screen.Tabs[k] = tab.SceneObject.GetComponent<ImageWidget>()!;
        }

        BuildGrid(ui, content, screen);
        // Six labels: fast, slow, often missed for the grid's legend, then the same three for the
        // example's. All start empty, so code that writes them has to follow this order and cover
        // both halves.
        screen.LegendTexts = [.. Legend(ui, content, "StatsLegend", new Vector2(0f, 80f)), .. exampleLegend];
        BuildDetail(ui, content, screen);
        var practice = _practice = ui.Button("StatsPracticeButton", content, "にがてを れんしゅう", new Vector2(0f, -285f), new Vector2(640f, 120f), primary: true);
        LabelLocalization.Add(LabelLocalization.CaptionOf(practice.SceneObject)!, "Practise these");
        screen.PracticeButton = practice.SceneObject;
        screen.History = BuildHistory(ui, content);

        var close = _close = ui.Button("StatsCloseButton", panel, "とじる", new Vector2(0f, -850f), new Vector2(420f, 120f));
        LabelLocalization.Add(LabelLocalization.CaptionOf(close.SceneObject)!, "Close");

        // A child of the title panel, not of the statistics panel, so hiding the latter below
        // leaves this button in place.
        var opener = _opener = ui.Button("TitleStatsButton", ctx.Part<ScreenPanels>().Title.SceneObject, "せいせき", TitleRows.Statistics, TitleRows.RowSize);
        LabelLocalization.Add(LabelLocalization.CaptionOf(opener.SceneObject)!, "Statistics");

        panel.SetActive(false);

        // Hangs from the main play panel for the same reason: it has to show during a game, while
        // the statistics are closed. Its text is left to the PracticeBadge on the same object.
        var badge = ui.Label("PracticeText", ctx.Part<ScreenPanels>().Main.SceneObject, "", new Vector2(0f, 625f), 44f, Theme.Good, size: new Vector2(900f, 70f));
        badge.SceneObject.AddComponent<PracticeBadge>().Text = badge;
    }

    /// <summary>
    /// Besides Build's own widgets this asks the context for the loading cover, the question loop,
    /// the play field and the keyboard, so those parts have to be registered before it is called.
    /// </summary>
    public void Wire(SceneContext ctx)
    {
        var screen = _screen!;
        var (opener, close, practice, tabs) = (_opener!, _close!, _practice!, _tabs);
        screen.Loading = ctx.Part<LoadingCover>().Panel;
        opener.OnClick(screen.Open);
        close.OnClick(screen.Close);
        practice.OnClick(screen.PracticeClick);
        for (int k = 0; k < LevelNames.Length; k++)
        {
            // A copy for each pass: the lambda captures the variable, and a for loop has a single
            // k, so without the copy all the tabs would ask for level 4 once the loop is over.
            int level = k;
            tabs[k].OnClick(() => screen.ShowLevel(level));
        }
        for (int k = 0; k < screen.Cells.Length; k++)
        {
            // Copied for the same reason as the level. What Select receives is the zero-based
            // index in Cells, not the number the cell shows.
            int cell = k;
            screen.Cells[k].Root.GetComponent<Button>()!.OnClick(() => screen.Select(cell));
        }

        var recorder = ctx.Part<QuestionLoop>().Loop.SceneObject.AddComponent<StatsRecorder>();
        // The same instance runs as a component, which times the game, and hears the answers as
        // observer. Without this line no answer would reach the keeper, and a game left early
        // would not be kept either, since the recorder saves one only after at least one correct
        // answer.
        ctx.Part<PlayField>().Answer.Observer = recorder;

        var keys = ctx.Part<Keyboard>().Control;
        // If the title has no key panel the S key is left out, and the button still works by
        // click.
        keys.PanelOf(ctx.Part<ScreenPanels>().Title.SceneObject)?.Bind(Key.S, opener);
        keys.Add(screen.SceneObject, dialog: true)
            .Bind(Key.Escape, close)
            .Bind(Key.Digit1, tabs[0]).Bind(Key.Digit2, tabs[1])
            .Bind(Key.Digit3, tabs[2]).Bind(Key.Digit4, tabs[3])
            .Bind(Key.P, practice);
        KeyHintBuilder.Add(ctx.Ui, opener.SceneObject, "S", bottomRight: false);
        KeyHintBuilder.Add(ctx.Ui, practice.SceneObject, "P", bottomRight: false);
    }

    private static void BuildGrid(UiFactory ui, SceneObject content, StatsScreen screen)
    {
        var grid = ui.Node("StatsGrid", content, new Vector2(0f, 385f));
        screen.Grid = grid;
        // The upper bound is exclusive: a range of 1 to 8 would give seven cells. One set of cells
        // serves all the levels and is sized for the last, so no other level may have more values
        // than that one.
        var (low, high) = StatsBook.Range(StatsBook.Levels - 1);
        screen.Cells = new StatsCellView[high - low];
        for (int k = 0; k < screen.Cells.Length; k++)
        {
            // Cells are created on top of each other at the grid's centre and without a value;
            // placing and filling them is left to whoever holds screen.Cells.
            var button = ui.Button("StatsCell" + (k + 1).ToString(CultureInfo.InvariantCulture), grid, "", Vector2.Zero, StatsScreen.CellSize);
            var o = button.SceneObject;
            var face = o.GetComponent<ImageWidget>()!;
            face.CornerRadius = 18f;
            var value = ui.Label("StatsCellValue", o, "", new Vector2(0f, -2f), 48f, Theme.Background, FontAsset.Latin, StatsScreen.CellSize);
            // Centres the mark 14 pixels in from the cell's right and top edges, y pointing up.
            var dot = MissMark(ui, "StatsCellMiss", o, new Vector2(StatsScreen.CellSize.X / 2 - 14f, StatsScreen.CellSize.Y / 2 - 14f));
            screen.Cells[k] = new StatsCellView(o, face, value, dot);
        }
    }

    /// <summary>
    /// A row of Easy's values as a player's might look, so that someone with nothing kept yet sees what the grid will
    /// tell them before reading about it.
    /// </summary>
    private static SceneObject BuildExample(UiFactory ui, SceneObject card)
    {
        var example = ui.Node("StatsEmptyExample", card, new Vector2(0f, 290f));
        var caption = ui.Label("StatsExampleText", example, "たとえば", new Vector2(0f, 100f), Theme.SmallSize, Theme.TextMuted, size: new Vector2(840f, 56f));
        LabelLocalization.Add(caption, "For example");
        // Places on the speed scale, 0 fastest and 1 slowest, for the values 1 to 7 in order; the
        // value 4 is the slow one. The length of this array sets how many cells the row has.
        Color[] faces = [SpeedScale.At(0f), SpeedScale.At(0.1f), SpeedScale.At(0.35f), SpeedScale.At(1f), SpeedScale.At(0.05f),
            SpeedScale.At(0.5f), SpeedScale.At(0.75f)];
        // Centres the row on the node: with seven faces, k = 0 lies three pitches left, k = 3 at 0
        // and k = 6 three pitches right. The 2f keeps the half step an even count would need.
        Vector2 at(int k) => new((k - (faces.Length - 1) / 2f) * StatsScreen.CellPitchX, 0f);
        for (int k = 0; k < faces.Length; k++)
        {
            var face = ui.Image("StatsExampleCell", example, at(k), StatsScreen.CellSize, faces[k], ImageShape.RoundedRectangle);
            face.CornerRadius = 18f;
            face.OutlineWidth = 3f;
            face.OutlineColor = Theme.CardBorder;
            ui.Label("StatsExampleValue", face.SceneObject, (k + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0f, -2f), 48f,
                SpeedScale.TextOn(faces[k], Theme.Background, Theme.Text), FontAsset.Latin, StatsScreen.CellSize);
        }
        // The slow one is also the one missed, as it so often is.
        var slowest = at(Array.IndexOf(faces, faces.Max(SpeedScale.Luminance)));
        MissMark(ui, "StatsExampleMiss", example, slowest + new Vector2(StatsScreen.CellSize.X / 2 - 14f, StatsScreen.CellSize.Y / 2 - 14f));
        return example;
    }

    /// <summary>Chips of the legend's scale, fast to slow.</summary>
    public const int LegendSteps = 5;

    /// <summary>
    /// The "often missed" mark: a white badge with a dark ring and a dark "!", a shape that shows on the darkest and
    /// the lightest face alike and needs no colour to be told.
    /// </summary>
    private static ImageWidget MissMark(UiFactory ui, string name, SceneObject parent, Vector2 position)
    {
        float d = StatsScreen.MissMarkSize;
        var badge = ui.Image(name, parent, position, new Vector2(d, d), Theme.Text, ImageShape.Circle);
        badge.OutlineWidth = 4f;
        badge.OutlineColor = Theme.Background;
        // The badge covers a corner of the cell's button and must not take the tap meant for the
        // cell.
        badge.RaycastTarget = false;
        ui.Label(name + "Sign", badge.SceneObject, "!", new Vector2(0f, 1f), 36f, Theme.Background, FontAsset.Latin, new Vector2(d, d));
        return badge;
    }

    /// <summary>The key to the grid's colours and mark; returns its three texts (fast, slow, often missed).</summary>
    private static Label[] Legend(UiFactory ui, SceneObject parent, string name, Vector2 position)
    {
        var legend = ui.Node(name, parent, position);
        var fast = ui.Label("StatsLegendFast", legend, "", new Vector2(-360f, 0f), Theme.SmallSize, Theme.TextMuted, size: new Vector2(160f, 60f), alignment: TextAlignment.Right);
        for (int k = 0; k < LegendSteps; k++)
        {
            // Chips run from x = -232 to -48 and from 0 to 1 in steps of 0.25. The float divisor
            // matters, as whole-number division would give 0 for all but the last chip.
            // LegendSteps must be at least 2, and a sixth chip would run into the "slow" text.
            var chip = ui.Image("StatsLegendChip", legend, new Vector2(-232f + k * 46f, 0f), new Vector2(40f, 40f),
                SpeedScale.At(k / (LegendSteps - 1f)), ImageShape.RoundedRectangle);
            chip.CornerRadius = 8f;
            chip.OutlineWidth = 2f;
            chip.OutlineColor = Theme.CardBorder;
        }
        var slow = ui.Label("StatsLegendSlow", legend, "", new Vector2(60f, 0f), Theme.SmallSize, Theme.TextMuted, size: new Vector2(140f, 60f), alignment: TextAlignment.Left);
        MissMark(ui, "StatsLegendMiss", legend, new Vector2(160f, 0f));
        var missed = ui.Label("StatsLegendMissed", legend, "", new Vector2(345f, 0f), Theme.SmallSize, Theme.TextMuted, size: new Vector2(300f, 60f), alignment: TextAlignment.Left);
        // Callers rely on this order when they join two legends into one array.
        return [fast, slow, missed];
    }

    private static void BuildDetail(UiFactory ui, SceneObject content, StatsScreen screen)
    {
        var card = ui.Card("StatsDetailCard", content, new Vector2(0f, -90f), new Vector2(1000f, 220f)).SceneObject;
        // The three lines are stacked to fit the card's 220 pixels: this one spans 2 to 102 from
        // the centre, the next -54 to 6 and the trend -106 to -50, so a larger size for one means
        // moving the others.
        screen.Binary = ui.RichLabel("StatsDetailBinary", card, "", new Vector2(0f, 52f), 72f, Theme.Text, FontAsset.Digits, new Vector2(960f, 100f));
        screen.DetailText = ui.Label("StatsDetailText", card, "", new Vector2(0f, -24f), 42f, Theme.Text, size: new Vector2(960f, 60f));
        screen.TrendText = ui.Label("StatsTrendText", card, "", new Vector2(0f, -78f), Theme.SmallSize, Theme.TextMuted, size: new Vector2(960f, 56f));
    }

    private static StatsHistoryView BuildHistory(UiFactory ui, SceneObject content)
    {
        var card = ui.Card("StatsHistoryCard", content, new Vector2(0f, -560f), new Vector2(1000f, 360f)).SceneObject;
        // Both plots get exactly the view's Area, because the view places bars from the plot's
        // centre, with their feet at -Area.Y / 2.
        var challenge = ui.Node("StatsChallengePlot", card, new Vector2(-245f, -30f), StatsHistoryView.Area);
        var training = ui.Node("StatsTrainingPlot", card, new Vector2(245f, -30f), StatsHistoryView.Area);
        var area = StatsHistoryView.Area;
        foreach (var plot in new[] { challenge, training })
            ui.Image("StatsPlotAxis", plot, new Vector2(0f, -area.Y / 2 - 2f), new Vector2(area.X + 16f, 3f), Theme.CardBorder);

        // The view divides the plot's width by this length and fills the bars from the right, so
        // with fewer games the left ones stay hidden.
        var scoreBars = new ImageWidget[StatsBook.ChallengeHistory];
        for (int k = 0; k < scoreBars.Length; k++) scoreBars[k] = Bar(ui, challenge, "StatsScoreBar", Theme.Coin);
        // Size and place are provisional; the view sets both whenever it shows the challenges.
        var line = ui.Image("StatsHighScoreLine", challenge, Vector2.Zero, new Vector2(area.X, 4f), Theme.Accent);
        // Must hold at least TrainingDays bars, since the view indexes it up to that constant and
        // not up to its length.
        var dayBars = new ImageWidget[StatsHistoryView.TrainingDays];
        for (int k = 0; k < dayBars.Length; k++) dayBars[k] = Bar(ui, training, "StatsDayBar", Theme.Good);

        // The default width of 470 keeps the two headings apart, as their centres lie 490 from
        // each other. The day labels pass 160 with a centre 80 inside the plot's edge, so their
        // text starts or ends flush with that edge.
        Label Small(string name, SceneObject parent, Vector2 at, Color color, TextAlignment alignment = TextAlignment.Center, float width = 470f) =>
            ui.Label(name, parent, "", at, 36f, color, size: new Vector2(width, 48f), alignment: alignment);

        return new StatsHistoryView
        {
            ScoreBars = scoreBars,
            HighScoreLine = line,
            HighScoreText = Small("StatsHighScoreText", challenge, new Vector2(0f, area.Y / 2 + 26f), Theme.Accent, TextAlignment.Right, 440f),
            ChallengeHeading = Small("StatsChallengeHeading", card, new Vector2(-245f, 142f), Theme.Text),
            ChallengeEmpty = Small("StatsChallengeEmpty", challenge, Vector2.Zero, Theme.TextMuted),
            DayBars = dayBars,
            TrainingHeading = Small("StatsTrainingHeading", card, new Vector2(245f, 142f), Theme.Text),
            TrainingEmpty = Small("StatsTrainingEmpty", training, Vector2.Zero, Theme.TextMuted),
            MostTrainingText = Small("StatsMostTrainingText", training, new Vector2(0f, area.Y / 2 + 26f), Theme.Good, TextAlignment.Right, 440f),
            FirstDay = Small("StatsFirstDay", training, new Vector2(-area.X / 2 + 80f, -area.Y / 2 - 30f), Theme.TextMuted, TextAlignment.Left, 160f),
            LastDay = Small("StatsLastDay", training, new Vector2(area.X / 2 - 80f, -area.Y / 2 - 30f), Theme.TextMuted, TextAlignment.Right, 160f),
        };
    }

    /// <summary>
    /// Bars start hidden with a token size; the view gives a bar its width, height and place when
    /// it has something to show.
    /// </summary>
    private static ImageWidget Bar(UiFactory ui, SceneObject plot, string name, Color color)
    {
        var bar = ui.Image(name, plot, Vector2.Zero, new Vector2(8f, 4f), color, ImageShape.RoundedRectangle);
        bar.CornerRadius = 4f;
        bar.SceneObject.SetActive(false);
        return bar;
    }
}
