using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// The small setup before a drill: direction, widths, notation, sign and length, each kept on the device the moment
/// it is chosen, with the values the setting asks and its best so far.
/// </summary>
public sealed class DrillSetupScreen : Component
{
    public PanelScript? Panel;
    public DrillScreen? Drill;
    public ImageWidget? ReadChoice, WriteChoice;
    public ImageWidget? BinaryChoice, HexChoice, NibblesChoice;
    public ImageWidget? UnsignedChoice, SignedChoice;
    public ImageWidget[] LengthChoices = [];
    public Label? WidthFromText, WidthToText, ValuesText, BestText, ExampleText, NotationCaption;
    public Color Chosen, NotChosen;

    private DrillPrefs? _prefs;
    private DrillTexts _texts = new(true);

    public DrillSetting Setting { get; private set; } = DrillSetting.Default;
    public bool IsOpen { get; private set; }

    private DrillPrefs Prefs => _prefs ??= new DrillPrefs(Services.Get<IKeyValueStore>());

    protected override void Awake() => _texts = new DrillTexts(Services.Get<IPlatform>().IsJapanese);

    public void Open()
    {
        Setting = Prefs.LoadSetting();
        IsOpen = true;
        Refresh();
        Panel?.PanelOn();
    }

    public void Close()
    {
        IsOpen = false;
        Panel?.PanelOff();
    }

    public void ChooseDirection(DrillDirection d) => Choose(Setting.WithDirection(d));
    public void ChooseNotation(DrillNotation n) => Choose(Setting.WithNotation(n));
    public void ChooseSigned(bool signed) => Choose(Setting.WithSigned(signed));
    public void ChooseLength(int seconds) => Choose(Setting.WithLength(seconds));

    /// <summary>Moves the narrowest width; the widest follows when it would fall below it.</summary>
    public void StepFrom(int by)
    {
        int min = Math.Clamp(Setting.MinWidth + by, DrillSetting.NarrowestWidth, DrillSetting.WidestWidth);
        Choose(Setting.WithWidths(min, Math.Max(min, Setting.MaxWidth)));
    }

    /// <summary>Moves the widest width; the narrowest follows when it would rise above it.</summary>
    public void StepTo(int by)
    {
        int max = Math.Clamp(Setting.MaxWidth + by, DrillSetting.NarrowestWidth, DrillSetting.WidestWidth);
        Choose(Setting.WithWidths(Math.Min(max, Setting.MinWidth), max));
    }

    public void StartClick()
    {
        if (!IsOpen || Drill == null) return;
        Close();
        Drill.Begin(Setting);
    }

    /// <summary>Back from a drill to this setup, with whatever best the drill just kept.</summary>
    public void Reopen()
    {
        IsOpen = true;
        Refresh();
        Panel?.PanelOn();
    }

    private void Choose(DrillSetting setting)
    {
        if (!IsOpen) return;
        Setting = setting;
        Prefs.SaveSetting(setting);
        Refresh();
    }

    private void Refresh()
    {
        Mark(ReadChoice, Setting.Direction == DrillDirection.Read);
        Mark(WriteChoice, Setting.Direction == DrillDirection.Write);
        Mark(BinaryChoice, Setting.Notation == DrillNotation.Binary);
        Mark(HexChoice, Setting.Notation == DrillNotation.Hex);
        Mark(NibblesChoice, Setting.Notation == DrillNotation.Nibbles);
        Mark(UnsignedChoice, !Setting.Signed);
        Mark(SignedChoice, Setting.Signed);
        for (int k = 0; k < LengthChoices.Length && k < DrillSetting.Lengths.Length; k++)
            Mark(LengthChoices[k], Setting.LengthSeconds == DrillSetting.Lengths[k]);
        if (NotationCaption != null) NotationCaption.Text = _texts.NotationCaption(Setting.Direction);
        if (WidthFromText != null) WidthFromText.Text = DrillTexts.Number(Setting.MinWidth);
        if (WidthToText != null) WidthToText.Text = DrillTexts.Number(Setting.MaxWidth);
        if (ValuesText != null) ValuesText.Text = _texts.Values(Setting);
        if (BestText != null) BestText.Text = _texts.Best(Prefs.Best(Setting), Setting.Timed);
        if (ExampleText != null)
        {
            // The most negative (or the largest) value of the widest width, as the drill would show it.
            var sample = new DrillValue(Setting.MaxWidth, Setting.Signed, Setting.Signed ? Setting.LowestValue + 1 : Setting.HighestValue / 3);
            ExampleText.Text = Setting.Direction == DrillDirection.Read
                ? $"{DrillFormat.Format(sample, Setting.Notation)}  →  {DrillTexts.Number(sample.Value)}"
                : $"{DrillTexts.Number(sample.Value)}  →  {DrillFormat.Format(sample, DrillNotation.Nibbles)}";
        }
    }

    private void Mark(ImageWidget? choice, bool chosen)
    {
        if (choice == null) return;
        choice.Color = chosen ? Chosen : NotChosen;
        if (LabelOf(choice) is { } label) label.Color = chosen ? ChosenText : NotChosenText;
    }

    /// <summary>Caption colours of a chosen and an unchosen option (dark on the accent, light on a card).</summary>
    public Color ChosenText, NotChosenText;

    private static Label? LabelOf(ImageWidget w) => w.SceneObject.GetComponentInChildren<Label>();
}
