using System.Globalization;
using System.Text;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.Keys;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// A drill being played: the question in its notation (read) or as a decimal (write), the six tiles or the row of
/// bit switches, the clock and the count, the right and wrong feedback with the answer sounds, the pause, and the
/// hand-over to the result. It runs on game time, so the pause (time scale 0) stops its clock.
/// </summary>
public sealed class DrillScreen : GameBehaviour
{
    public PanelScript? Panel;
    public PanelScript? PausePanel;
    public DrillResultScreen? Result;
    public DrillSetupScreen? Setup;
    public Label? ModeText, ClockText, CountText, HintText, KeysText, FeedbackText;
    public RichLabel? Question;
    public SceneObject? TileRow, SwitchRow, ConfirmButton, EndButton;
    public Label[] TileTexts = [];
    public SceneObject[] Tiles = [];
    public DrillSwitchView[] Switches = [];
    public Color One, Zero, SwitchOn, SwitchOff, OnDigit, Outline, WrongOutline, Good, Bad;

    /// <summary>Where the switches of one width sit: a row of up to eight, the high byte above the low one.</summary>
    public float SwitchPitch = 118f, NibbleGap = 28f, RowPitch = 230f;

    private DrillTexts _texts = new(true);
    private DrillRun? _run;
    private DrillRecorder? _recorder;
    private KeyboardControl? _keys;
    private int _shownNumber = -1;
    private int _cursor;
    private float _feedbackLeft;
    private bool _paused;

    public DrillRun? Run => _run;
    public bool Paused => _paused;

    /// <summary>The switch the keys 0 and 1 set next (a place; the highest first).</summary>
    public int Cursor => _cursor;

    protected override void Awake() => _texts = new DrillTexts(Services.Get<IPlatform>().IsJapanese);

    protected override void Start() => _keys = Engine.Scene.FindAny("KeyboardControl")?.GetComponent<KeyboardControl>();

    public void Begin(DrillSetting setting, DrillPractice? practice = null)
    {
        ArgumentNullException.ThrowIfNull(setting);
        _recorder?.Finish(finished: false);
        _run = new DrillRun(setting, Random, practice);
        _run.Answered += OnAnswered;
        _recorder = Services.TryGet<StatsKeeper>() is { } keeper ? new DrillRecorder(keeper, _run) : null;
        _shownNumber = -1;
        _paused = false;
        Time.TimeScale = 1f;
        if (ModeText != null) ModeText.Text = practice == null ? _texts.Summary(setting) : _texts.Practice(practice.Setting);
        if (HintText != null) HintText.Text = setting.Direction == DrillDirection.Read ? _texts.ReadHint : _texts.WriteHint;
        if (KeysText != null) KeysText.Text = setting.Direction == DrillDirection.Write ? _texts.WriteKeys : "";
        TileRow?.SetActive(setting.Direction == DrillDirection.Read);
        SwitchRow?.SetActive(setting.Direction == DrillDirection.Write);
        ConfirmButton?.SetActive(setting.Direction == DrillDirection.Write);
        SetFeedback("", Good, 0f);
        Show();
        Panel?.PanelOn();
        Engine.SoundManager?.KorvelSound();
    }

    public void PickTile(int index)
    {
        if (_run == null || _paused || index < 0 || index >= _run.Choices.Length) return;
        var right = _run.Pick(_run.Choices[index]);
        if (right == false)
        {
            Engine.EfectSound?.Matigai();
            SetFeedback(_texts.NotThatOne, Bad, 0.8f);
        }
        Show();
    }

    public void ToggleSwitch(int place)
    {
        if (_run == null || _paused || !_run.Open) return;
        _run.Toggle(place);
        _cursor = Math.Clamp(place - 1, 0, _run.Current.Width - 1);
        Show();
    }

    public void ConfirmClick()
    {
        if (_run == null || _paused) return;
        var verdict = _run.Confirm();
        if (verdict is { Correct: false })
        {
            Engine.EfectSound?.Matigai();
            SetFeedback(_texts.WrongBits(verdict.WrongPlaces), Bad, 2.5f);
        }
        Show();
    }

    public void FinishClick()
    {
        if (_run == null || _paused || _run.Over) return;
        _run.End();
    }

    public void PauseClick()
    {
        if (_run == null || _paused || _run.Over) return;
        _paused = true;
        Time.TimeScale = 0f;
        Engine.SoundManager?.SoundPause();
        PausePanel?.PanelOn();
    }

    public void ResumeClick()
    {
        if (!_paused) return;
        _paused = false;
        Time.TimeScale = 1f;
        Engine.SoundManager?.SoundUnPause();
        PausePanel?.PanelOff();
    }

    /// <summary>The same setting from its first question; what was answered so far stays in the statistics.</summary>
    public void RetryClick()
    {
        if (_run == null) return;
        var (setting, practice) = (_run.Setting, _run.Practice);
        LeavePause();
        Begin(setting, practice);
    }

    /// <summary>Leaves the drill for its setup, without a result.</summary>
    public void QuitClick()
    {
        if (_run == null) return;
        LeavePause();
        _recorder?.Finish(finished: false);
        _recorder = null;
        _run = null;
        Engine.SoundManager?.ChimeOffSound();
        Panel?.PanelOff();
        Setup?.Reopen();
    }

    private void LeavePause()
    {
        _paused = false;
        Time.TimeScale = 1f;
        PausePanel?.PanelOff();
    }

    protected override void Update()
    {
        if (_run == null) return;
        if (!_paused && !_run.Over && Engine.Input.FocusLostThisFrame) PauseClick();
        if (_paused) return;
        if (IsTopmost()) ReadKeys();
        _run.Tick(Time.DeltaTime);
        if (_feedbackLeft > 0f)
        {
            _feedbackLeft -= Time.DeltaTime;
            if (_feedbackLeft <= 0f) SetFeedback("", Good, 0f);
        }
        if (_run.Over)
        {
            var run = _run;
            _run = null;
            _recorder?.Finish(finished: true);
            _recorder = null;
            Engine.SoundManager?.ChimeOffSound();
            Panel?.PanelOff();
            Result?.Show(run);
            return;
        }
        Show();
    }

    // A drill cut off by the scene going (the window closed) keeps what was answered.
    protected override void OnDestroy() => _recorder?.Finish(finished: false);

    private bool IsTopmost() => _keys?.Topmost is { } top && ReferenceEquals(top.Panel, SceneObject) && !top.Leaving;

    // The bit keys: 0 and 1 set the switch under the cursor and move right, the arrows move, Space flips,
    // Backspace steps back. The buttons' keys (Enter, Esc, 1 to 6 on tiles) go through the keyboard's bindings.
    private void ReadKeys()
    {
        if (_run is not { Open: true } run || run.Setting.Direction != DrillDirection.Write) return;
        var input = Engine.Input;
        int width = run.Current.Width;
        if (input.ConsumeKey(Key.Digit0)) { run.SetSwitch(_cursor, false); _cursor = Math.Max(0, _cursor - 1); }
        if (input.ConsumeKey(Key.Digit1)) { run.SetSwitch(_cursor, true); _cursor = Math.Max(0, _cursor - 1); }
        if (input.ConsumeKey(Key.Space)) run.Toggle(_cursor);
        if (input.ConsumeKey(Key.Left) || input.ConsumeKey(Key.Backspace)) _cursor = Math.Min(width - 1, _cursor + 1);
        if (input.ConsumeKey(Key.Right)) _cursor = Math.Max(0, _cursor - 1);
    }

    private void OnAnswered(DrillValue value, float seconds, int wrong)
    {
        Engine.EfectSound?.Seikai();
        SetFeedback(_texts.Right, Good, DrillRun.NextDelaySeconds);
        if (Question != null) Question.Text = "";
    }

    private void SetFeedback(string text, Color color, float seconds)
    {
        if (FeedbackText == null) return;
        FeedbackText.Text = text;
        FeedbackText.Color = color;
        _feedbackLeft = seconds;
    }

    /// <summary>Brings the screen up to the run: a new question's face, the switches, the clock and the count.</summary>
    private void Show()
    {
        if (_run == null) return;
        var run = _run;
        if (ClockText != null) ClockText.Text = DrillTexts.Clock(run.Setting.Timed ? run.Remaining : run.Elapsed, run.Setting.Timed);
        if (CountText != null) CountText.Text = _texts.Count(run.Number, run.Correct);
        EndButton?.SetActive(!run.Over);
        if (run.Number != _shownNumber && run.Open)
        {
            _shownNumber = run.Number;
            _cursor = run.Current.Width - 1;
            ShowQuestion(run);
        }
        if (run.Setting.Direction == DrillDirection.Write) ShowSwitches(run);
    }

    private void ShowQuestion(DrillRun run)
    {
        if (Question != null)
        {
            string text = run.Setting.Direction == DrillDirection.Read ? Face(run.Current, run.Setting.Notation) : DrillTexts.Number(run.Current.Value);
            int length = run.Setting.Direction == DrillDirection.Read ? DrillFormat.Format(run.Current, run.Setting.Notation).Length : text.Length;
            Question.FontSize = Math.Min(170f, 1000f / (0.62f * Math.Max(length, 1)));
            Question.Text = text;
        }
        for (int k = 0; k < Tiles.Length; k++)
        {
            bool used = k < run.Choices.Length;
            Tiles[k].SetActive(used);
            if (used && k < TileTexts.Length) TileTexts[k].Text = DrillTexts.Number(run.Choices[k]);
        }
        if (run.Setting.Direction == DrillDirection.Write) PlaceSwitches(run.Current.Width);
    }

    /// <summary>The number as the player reads it: ones in the accent and zeros muted; hexadecimal in the accent.</summary>
    private string Face(DrillValue value, DrillNotation notation)
    {
        string plain = DrillFormat.Format(value, notation);
        if (notation == DrillNotation.Hex) return $"<color={Hex(One)}>{plain}</color>";
        var sb = new StringBuilder(plain.Length * 24);
        foreach (char c in plain)
        {
            if (c == ' ') { sb.Append(' '); continue; }
            sb.Append("<color=").Append(Hex(c == '1' ? One : Zero)).Append('>').Append(c).Append("</color>");
        }
        return sb.ToString();
    }

    private void PlaceSwitches(int width)
    {
        int rows = (width + 7) / 8;
        for (int p = 0; p < Switches.Length; p++)
        {
            var view = Switches[p];
            bool used = p < width;
            view.Root.SetActive(used);
            if (!used) continue;
            // Row 0 is the top row: the places above the low byte.
            int row = rows - 1 - p / 8;
            int inRow = row == rows - 1 ? Math.Min(width, 8) : width - 8;
            int slot = inRow - 1 - p % 8;
            int nibbles = (inRow - 1) / 4;
            float span = (inRow - 1) * SwitchPitch + nibbles * NibbleGap;
            float x = -span / 2f + slot * SwitchPitch + GapsBefore(slot, inRow) * NibbleGap;
            float y = (rows - 1) * RowPitch / 2f - row * RowPitch;
            view.Root.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
            view.Place.Text = DrillTexts.Number(p);
        }
    }

    // Nibbles count from the ones place, so a row of six switches splits 2 + 4.
    private static int GapsBefore(int slot, int inRow)
    {
        int placeInRow = inRow - 1 - slot;
        int topNibble = (inRow - 1) / 4;
        return topNibble - placeInRow / 4;
    }

    private void ShowSwitches(DrillRun run)
    {
        for (int p = 0; p < Switches.Length && p < run.Current.Width; p++)
        {
            var view = Switches[p];
            bool on = ((run.Switches >> p) & 1) == 1;
            bool wrong = run.WrongPlaces.Contains(p);
            view.Face.Color = on ? SwitchOn : SwitchOff;
            view.Digit.Text = on ? "1" : "0";
            view.Digit.Color = on ? OnDigit : Zero;
            view.Face.OutlineColor = wrong ? WrongOutline : p == _cursor ? One : Outline;
            view.Face.OutlineWidth = wrong ? 9f : p == _cursor ? 6f : 3f;
            view.WrongMark.SceneObject.SetActive(wrong);
        }
    }

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}");
}
