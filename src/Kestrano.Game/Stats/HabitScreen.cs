using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>
/// The daily habit page of the statistics: the streak, today's play against the goal, the goal itself (kept on the
/// device, off until chosen), and the calendar of the last weeks shaded by each day's play.
/// </summary>
public sealed class HabitScreen : Component
{
    public const float DayPitch = 50f;
    public static readonly Vector2 DaySize = new(44f, 44f);

    public PanelScript? Panel;
    public Label? StreakText, TodayText, GoalText, DaysText;
    public ImageWidget[] Days = [];
    public Label[] MonthTexts = [];
    public Color[] ShadeColors = [];
    public Color Outline, TodayOutline;

    private HabitTexts _texts = new(true);
    private StatsKeeper? _keeper;
    private int _seenVersion = -1;
    private bool _open;

    public int Goal { get; private set; }
    public int StreakDays { get; private set; }
    public bool IsOpen => _open;

    protected override void Awake()
    {
        _texts = new HabitTexts(Services.Get<IPlatform>().IsJapanese);
        _keeper = Services.TryGet<StatsKeeper>();
    }

    public void Open()
    {
        var store = Services.Get<IKeyValueStore>();
        Goal = store.HasKey(DailyHabit.GoalKey) ? DailyHabit.Sane(store.GetInt(DailyHabit.GoalKey)) : 0;
        _open = true;
        SceneObject.SetActive(true);
        Refresh();
        Panel?.PanelOn();
    }

    public void Close()
    {
        _open = false;
        PanelScript.FoldAway(SceneObject, () => !_open);
    }

    public void StepGoal(int by)
    {
        if (!_open) return;
        Goal = DailyHabit.Step(Goal, by);
        Services.Get<IKeyValueStore>().SetInt(DailyHabit.GoalKey, Goal);
        Refresh();
    }

    protected override void Update()
    {
        if (_open && _keeper != null && _keeper.Version != _seenVersion) Refresh();
    }

    public void Refresh()
    {
        _seenVersion = _keeper?.Version ?? 0;
        var book = _keeper?.Book;
        var played = book?.PlayedDays ?? new Dictionary<DateOnly, long>();
        var today = _keeper?.Now().Day ?? DateOnly.FromDayNumber(0);
        StreakDays = DailyHabit.Streak(played, today, Goal);
        if (StreakText != null) StreakText.Text = _texts.Streak(StreakDays, Goal);
        if (TodayText != null) TodayText.Text = _texts.Today(book?.PlayedMs(today) ?? 0, Goal);
        if (GoalText != null) GoalText.Text = _texts.Goal(Goal);

        int daysPlayed = 0;
        for (int w = 0; w < PlayCalendar.Weeks; w++)
        {
            for (int d = 0; d < 7; d++)
            {
                int k = w * 7 + d;
                if (k >= Days.Length) continue;
                var day = PlayCalendar.DayAt(today, w, d);
                var cell = Days[k];
                // The rest of this week is still to come.
                cell.SceneObject.SetActive(day <= today);
                long ms = played.TryGetValue(day, out var v) ? v : 0;
                if (ms > 0) daysPlayed++;
                int shade = PlayCalendar.Shade(ms, Goal);
                if (shade < ShadeColors.Length) cell.Color = ShadeColors[shade];
                cell.OutlineColor = day == today ? TodayOutline : Outline;
                cell.OutlineWidth = day == today ? 4f : 1f;
            }
            if (w < MonthTexts.Length)
            {
                // A month is named over the first week that ends in it; the first column only when its month
                // has more than that one week, so that two names never crowd each other.
                var sunday = PlayCalendar.DayAt(today, w, 6);
                bool starts = w == 0 ? sunday.Month == sunday.AddDays(7).Month : sunday.Month != sunday.AddDays(-7).Month;
                MonthTexts[w].Text = starts ? _texts.Month(sunday.Month) : "";
            }
        }
        if (DaysText != null) DaysText.Text = _texts.Days(daysPlayed, PlayCalendar.Weeks);
    }
}
