using System.Globalization;
using System.Numerics;
using System.Text;
using Kestrano.Game.Core;
using Kestrano.Game.Results;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>
/// The statistics screen: for the chosen level a grid of its values coloured by the player's median time and dotted
/// where they miss, the details of a pressed value, the history plots, and the practice of the weak values. It reads
/// the book again whenever the keeper has something new while it is shown.
/// </summary>
public sealed class StatsScreen : GameBehaviour
{
    public const float CellPitchX = 126f;
    public const float CellPitchY = 108f;
    public static readonly Vector2 CellSize = new(118f, 100f);
    public const double OftenMissed = 0.1;

    /// <summary>The scale of the miss mark at one miss in ten; it grows to 1 at four in ten.</summary>
    public const float MissMarkSmallest = 0.7f;

    /// <summary>The miss mark's full width: a white badge with a dark ring and a dark "!".</summary>
    public const float MissMarkSize = 46f;
    private static readonly int[] Columns = [7, 5, 5, 8];

    public PanelScript? Panel;
    public SceneObject? Content;
    public SceneObject? EmptyCard;
    public Label? EmptyText;
    public SceneObject? EmptyExample;
    public SceneObject? Grid;
    public StatsCellView[] Cells = [];
    public ImageWidget[] Tabs = [];
    public RichLabel? Binary;
    public Label? DetailText;
    public Label? TrendText;
    public SceneObject? PracticeButton;
    public StatsHistoryView? History;
    public Label[] LegendTexts = [];
    public LoadingPanel? Loading;
    public StatsLook Look = new();

    private StatsKeeper? _keeper;
    private PracticeSession? _practice;
    private StatsTexts _texts = new(true);
    private int _seenVersion = -1;
    private bool _open;

    // Until the book is first shown on this opening, the screen may move to a level that has answers.
    private bool _levelChosen;

    public int Level { get; private set; }

    /// <summary>The value whose details are shown; 0 for none.</summary>
    public int Selected { get; private set; }

    // The screen is asked for on first opening: it stays inactive until then, so that its few hundred objects cost
    // the frames of play nothing (no updates, nothing for a press to look through).
    private bool _ready;

    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        _keeper = Services.TryGet<StatsKeeper>();
        _practice = Services.TryGet<PracticeSession>();
        _texts = new StatsTexts(Services.Get<IPlatform>().IsJapanese);
        Level = Math.Clamp(MasterData.Level, 0, StatsBook.Levels - 1);
    }

    public void Open()
    {
        Ready();
        _open = true;
        Selected = 0;
        _levelChosen = false;
        SceneObject.SetActive(true);
        Refresh();
        Panel?.PanelOn();
    }

    public void Close()
    {
        _open = false;
        PanelScript.FoldAway(SceneObject, () => !_open);
    }

    public void ShowLevel(int level)
    {
        Level = Math.Clamp(level, 0, StatsBook.Levels - 1);
        Selected = 0;
        Refresh();
    }

    public void Select(int cell)
    {
        if (cell < 0 || cell >= Cells.Length || Cells[cell].ShownValue == 0) return;
        Selected = Cells[cell].ShownValue;
        Refresh();
    }

    /// <summary>A training game at the level on screen, its values drawn towards the weak ones; through a fresh scene, as a retry is.</summary>
    public void PracticeClick()
    {
        if (_keeper?.Book is not { } book || _practice == null || book.AnswersAt(Level) == 0) return;
        if (Loading == null || Loading.IsLoading) return;
        _practice.Begin(PracticeDraw.From(book, Level));
        MasterData.TAmode = false;
        MasterData.Level = Level;
        MasterData.Retry = true;
        Time.TimeScale = 1f;
        Loading.LoadNextScene();
    }

    protected override void Update()
    {
        if (_open && _keeper != null && _keeper.Version != _seenVersion) Refresh();
    }

    /// <summary>Reads the book into the screen.</summary>
    public void Refresh()
    {
        var book = _keeper?.Book;
        _seenVersion = _keeper?.Version ?? 0;
        bool empty = book == null || book.IsEmpty;
        Content?.SetActive(!empty);
        EmptyCard?.SetActive(empty);
        if (EmptyText != null) EmptyText.Text = book == null ? _texts.Loading : _texts.Empty;
        EmptyExample?.SetActive(book != null);
        for (int k = 0; k + 2 < LegendTexts.Length; k += 3)
        {
            LegendTexts[k].Text = _texts.Fast;
            LegendTexts[k + 1].Text = _texts.Slow;
            LegendTexts[k + 2].Text = _texts.OftenMissed;
        }
        if (empty) return;

        // A level without answers would greet the player with an empty grid; the one they last answered says more.
        // Also when the book comes only after the screen opened.
        if (!_levelChosen)
        {
            _levelChosen = true;
            if (book!.AnswersAt(Level) == 0 && book.LatestLevel >= 0) Level = book.LatestLevel;
        }

        for (int k = 0; k < Tabs.Length; k++) Tabs[k].Color = k == Level ? Look.TabSelected : Look.Tab;
        ShowGrid(book!);
        ShowDetail(book!);
        PracticeButton?.SetActive(book!.AnswersAt(Level) > 0);
        var (_, today) = _keeper!.Now();
        History?.Show(book!, Level, HighScores.Of(MasterData, Level) ?? 0, today, _texts);
    }

    private void ShowGrid(StatsBook book)
    {
        var (low, high) = StatsBook.Range(Level);
        int count = high - low, columns = Columns[Level], rows = (count + columns - 1) / columns;
        int fastest = int.MaxValue, slowest = 0;
        for (int v = low; v < high; v++)
        {
            if (book.Cell(Level, v)!.MedianMs() is not { } m) continue;
            fastest = Math.Min(fastest, m);
            slowest = Math.Max(slowest, m);
        }
        for (int k = 0; k < Cells.Length; k++)
        {
            var view = Cells[k];
            if (k >= count)
            {
                view.ShownValue = 0;
                view.Root.SetActive(false);
                continue;
            }
            int value = low + k, row = k / columns, column = k % columns;
            view.ShownValue = value;
            view.Root.SetActive(true);
            view.Root.Transform.LocalPosition = new Vector3(
                (column - (columns - 1) / 2f) * CellPitchX, ((rows - 1) / 2f - row) * CellPitchY, 0f);
            view.Value.Text = value.ToString(CultureInfo.InvariantCulture);
            var cell = book.Cell(Level, value)!;
            var median = cell.MedianMs();
            view.Face.Color = median is { } ms ? Look.ForTime(ms, fastest, slowest) : Look.NoData;
            // A value with nothing kept yet is an empty, dim cell, so that it never passes for a fast one.
            view.Value.Color = median is null ? Look.NoDataText : Look.TextOn(view.Face.Color);
            view.Face.OutlineColor = value == Selected ? Look.Selected : Look.Outline;
            view.Face.OutlineWidth = value == Selected ? 8f : 3f;
            // A slip now and then is everyone's; the mark (a "!" badge, told by its shape on any face) flags a value
            // missed one time in ten or more, growing to its full size at four in ten.
            double miss = cell.ErrorRate;
            view.MissDot.SceneObject.SetActive(cell.Attempts > 0 && miss >= OftenMissed);
            float grow = MissMarkSmallest + (1f - MissMarkSmallest) * (float)Math.Clamp((miss - OftenMissed) / 0.3, 0, 1);
            view.MissDot.SceneObject.Transform.LocalScale = new Vector3(grow, grow, 1f);
        }
    }

    private void ShowDetail(StatsBook book)
    {
        if (Binary == null || DetailText == null || TrendText == null) return;
        if (book.AnswersAt(Level) == 0)
        {
            Binary.Text = "";
            DetailText.Text = _texts.NoAnswersAtLevel;
            TrendText.Text = "";
            return;
        }
        if (Selected == 0 || book.Cell(Level, Selected) is not { } cell)
        {
            Binary.Text = "";
            DetailText.Text = _texts.Hint;
            TrendText.Text = "";
            return;
        }
        Binary.Text = BinaryText(Selected, Level + 3, Look);
        DetailText.Text = cell.MedianMs() is { } median ? _texts.Detail(cell.Attempts, median, cell.Accuracy) : _texts.NotYet;
        TrendText.Text = cell.Attempts == 0 ? "" : _texts.Trend(cell.TrendMs());
    }

    /// <summary>The value's digits on the level's places, ones in the accent and zeros muted, then its decimal value.</summary>
    public static string BinaryText(int value, int places, StatsLook look)
    {
        var sb = new StringBuilder();
        for (int p = places - 1; p >= 0; p--)
        {
            bool one = ((value >> p) & 1) == 1;
            sb.Append("<color=").Append(Hex(one ? look.One : look.Zero)).Append('>').Append(one ? '1' : '0').Append("</color>");
            if (p > 0) sb.Append(' ');
        }
        sb.Append("  = ").Append(value.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}");
}
