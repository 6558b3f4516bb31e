/*
 * Shows the result of an ended drill and offers its score as the setting's best. DrillScreen
 * passes the run to Show, which scores it, fills whichever labels are set and opens the panel.
 * Show also keeps the run's setting and practice, which RetryClick hands back to
 * DrillScreen.Begin, while BackClick reopens the setup. Either click clears the kept setting, so a
 * second click does nothing until the next Show.
 */
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>The end of a drill: right answers, time and accuracy, and the setting's best, kept when beaten.</summary>
public sealed class DrillResultScreen : GameBehaviour
{
    public PanelScript? Panel;
    public DrillScreen? Drill;
    public DrillSetupScreen? Setup;
    public Label? ModeText, CorrectText, TimeText, AccuracyText, BestText;
    public Color Good, Plain;

    private DrillTexts _texts = new(true);
    private DrillSetting? _setting;
    private DrillPractice? _practice;

    /// <summary>The score of the drill on screen.</summary>
    public DrillScore? Score { get; private set; }
    public bool NewBest { get; private set; }

    protected override void Awake() => _texts = new DrillTexts(Services.Get<IPlatform>().IsJapanese);

    public void Show(DrillRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        _setting = run.Setting;
        _practice = run.Practice;
        // A timed clock starts 0.99 s above the length and runs out only below zero, so a
        // 60-second drill can reach about 61 s elapsed; the cap makes that 60000 ms. Untimed time
        // is left as it is.
        int ms = (int)MathF.Round(Math.Min(run.Elapsed, run.Setting.Timed ? run.Setting.LengthSeconds : float.MaxValue) * 1000f);
        Score = new DrillScore(run.Correct, run.Wrong, ms);
        // A practice leans on the weak values: its score is not the setting's to keep.
        NewBest = run.Practice == null && new DrillPrefs(Services.Get<IKeyValueStore>()).Offer(run.Setting, Score);
        if (ModeText != null) ModeText.Text = run.Practice == null ? _texts.Summary(run.Setting) : _texts.Practice(run.Practice.Setting);
        if (CorrectText != null) CorrectText.Text = _texts.Correct(run.Correct);
        if (TimeText != null) TimeText.Text = _texts.Time(ms);
        if (AccuracyText != null) AccuracyText.Text = _texts.Accuracy(run.Accuracy);
        if (BestText != null)
        {
            // Offer has already run, so without a new best this reads the one still standing.
            BestText.Text = NewBest ? _texts.NewBest : run.Practice != null ? "" : _texts.Best(new DrillPrefs(Services.Get<IKeyValueStore>()).Best(run.Setting), run.Setting.Timed);
            BestText.Color = NewBest ? Good : Plain;
        }
        Engine.Services.TryGet<Audio.SoundManager>()?.EndSound();
        Panel?.PanelOn();
    }

    public void RetryClick()
    {
        if (_setting == null || Drill == null) return;
        // Copied first, because Begin needs the setting after the field is cleared.
        var (setting, practice) = (_setting, _practice);
        _setting = null;
        Panel?.PanelOff();
        Drill.Begin(setting, practice);
    }

    public void BackClick()
    {
        if (_setting == null) return;
        _setting = null;
        Engine.Services.TryGet<Audio.SoundManager>()?.ChimeOffSound();
        Panel?.PanelOff();
        Setup?.Reopen();
    }
}
