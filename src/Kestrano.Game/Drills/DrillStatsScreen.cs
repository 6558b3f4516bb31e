using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// The drills' page of the statistics: for one drill setting at one width, its values in cells coloured by the
/// player's median time and ringed where they slip, the details of a pressed cell, the setting's best, and the
/// practice of its weak values. The arrows go through every setting and width answered, the latest first.
/// </summary>
public sealed class DrillStatsScreen : GameBehaviour
{
    public const int Columns = 8;
    public const float CellPitchX = 126f;
    public const float CellPitchY = 110f;
    public static readonly Vector2 CellSize = new(118f, 100f);

    public PanelScript? Panel;
    public DrillScreen? Drill;
    public StatsScreen? StatsPanel;
    public SceneObject? Content, PreviousButton, NextButton, PracticeButton;
    public Label? EmptyText, SettingText, CellsText, DetailText, BestText;
    public ImageWidget[] Cells = [];
    public Label[] CellTexts = [];
    public StatsLook Look = new();
    public Color Missed, EmptyCellText;

    private DrillTexts _texts = new(true);
    private StatsTexts _statsTexts = new(true);
    private StatsKeeper? _keeper;
    private int _seenVersion = -1;
    private bool _open;
    private int _index;

    /// <summary>The setting and width on the page; null while no drill has answers.</summary>
    public DrillCells? Shown { get; private set; }

    /// <summary>The cell whose details are shown; −1 for none.</summary>
    public int Selected { get; private set; } = -1;

    protected override void Awake()
    {
        bool japanese = Services.Get<IPlatform>().IsJapanese;
        _texts = new DrillTexts(japanese);
        _statsTexts = new StatsTexts(japanese);
        _keeper = Services.TryGet<StatsKeeper>();
    }

    public void Open()
    {
        _open = true;
        _index = 0;
        Selected = -1;
        SceneObject.SetActive(true);
        Refresh();
        Panel?.PanelOn();
    }

    public void Close()
    {
        _open = false;
        PanelScript.FoldAway(SceneObject, () => !_open);
    }

    /// <summary>One setting on: 1 towards older, −1 towards newer, round the ends.</summary>
    public void Step(int by)
    {
        var sets = _keeper?.Book?.DrillCellSets;
        if (!_open || sets == null || sets.Count == 0) return;
        _index = ((_index + by) % sets.Count + sets.Count) % sets.Count;
        Selected = -1;
        Refresh();
    }

    public void Select(int cell)
    {
        if (Shown == null || cell < 0 || cell >= Shown.Count) return;
        Selected = cell;
        Refresh();
    }

    /// <summary>A drill of the setting on the page at its width, its values drawn towards the weak ones.</summary>
    public void PracticeClick()
    {
        if (!_open || Shown == null || Drill == null || DrillSetting.Parse(Shown.Drill) is not { } setting) return;
        if (setting.Signed != Shown.Signed || Shown.Width < setting.MinWidth || Shown.Width > setting.MaxWidth) return;
        var practice = DrillPractice.From(setting, Shown);
        Close();
        StatsPanel?.Close();
        Drill.Begin(setting, practice);
    }

    protected override void Update()
    {
        if (_open && _keeper != null && _keeper.Version != _seenVersion) Refresh();
    }

    public void Refresh()
    {
        _seenVersion = _keeper?.Version ?? 0;
        var sets = _keeper?.Book?.DrillCellSets;
        bool empty = sets == null || sets.Count == 0;
        Content?.SetActive(!empty);
        if (EmptyText != null)
        {
            EmptyText.SceneObject.SetActive(empty);
            EmptyText.Text = _keeper?.Book == null ? _statsTexts.Loading : _texts.NoDrills;
        }
        if (empty) { Shown = null; return; }
        // Latest first.
        Shown = sets![sets.Count - 1 - Math.Clamp(_index, 0, sets.Count - 1)];
        PreviousButton?.SetActive(sets.Count > 1);
        NextButton?.SetActive(sets.Count > 1);
        var setting = DrillSetting.Parse(Shown.Drill);
        // A name the file holds that is no setting of this game is shown as it stands, cut short.
        if (SettingText != null) SettingText.Text = setting == null ? Shown.Drill[..Math.Min(Shown.Drill.Length, 40)] : _texts.Summary(setting);
        if (CellsText != null) CellsText.Text = _texts.CellsOf(Shown.Width, Shown.Shift);
        if (BestText != null) BestText.Text = setting == null ? "" : _texts.Best(new DrillPrefs(Services.Get<IKeyValueStore>()).Best(setting), setting.Timed);
        PracticeButton?.SetActive(setting != null);
        ShowCells(Shown);
        ShowDetail(Shown);
    }

    private void ShowCells(DrillCells shown)
    {
        int fastest = int.MaxValue, slowest = 0;
        for (int k = 0; k < shown.Count; k++)
        {
            if (shown.Cell(k).MedianMs() is not { } m) continue;
            fastest = Math.Min(fastest, m);
            slowest = Math.Max(slowest, m);
        }
        int rows = (shown.Count + Columns - 1) / Columns;
        for (int k = 0; k < Cells.Length; k++)
        {
            var face = Cells[k];
            if (k >= shown.Count) { face.SceneObject.SetActive(false); continue; }
            face.SceneObject.SetActive(true);
            int row = k / Columns, column = k % Columns;
            face.SceneObject.Transform.LocalPosition = new Vector3((column - (Columns - 1) / 2f) * CellPitchX, ((rows - 1) / 2f - row) * CellPitchY, 0f);
            var cell = shown.Cell(k);
            var median = cell.MedianMs();
            face.Color = median is { } ms ? Look.ForTime(ms, fastest, slowest) : Look.NoData;
            bool slips = cell.Attempts > 0 && cell.ErrorRate >= StatsScreen.OftenMissed;
            face.OutlineColor = k == Selected ? Look.Selected : slips ? Missed : Look.Outline;
            face.OutlineWidth = k == Selected || slips ? 8f : 3f;
            if (k < CellTexts.Length)
            {
                CellTexts[k].Text = DrillTexts.Number(shown.Values(k).First);
                CellTexts[k].Color = median == null ? EmptyCellText : Look.TextOn(face.Color);
                CellTexts[k].FontSize = CellTexts[k].Text.Length > 4 ? 26f : 36f;
            }
        }
    }

    private void ShowDetail(DrillCells shown)
    {
        if (DetailText == null) return;
        if (Selected < 0 || Selected >= shown.Count) { DetailText.Text = _statsTexts.Hint; return; }
        var (first, last) = shown.Values(Selected);
        var cell = shown.Cell(Selected);
        string values = first == last ? DrillTexts.Number(first) : $"{DrillTexts.Number(first)} … {DrillTexts.Number(last)}";
        DetailText.Text = values + "\n" + (cell.MedianMs() is { } median ? _statsTexts.Detail(cell.Attempts, median, cell.Accuracy) : _statsTexts.NotYet);
    }
}
