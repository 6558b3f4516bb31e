using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// What the device keeps of the drills: the last setting chosen, and the best score of every setting. The keys are
/// the drills' own, apart from the records of the four levels.
/// </summary>
public sealed class DrillPrefs
{
    public const string SettingKey = "KESTRANO_DRILL_SETTING";
    public const string BestPrefix = "KESTRANO_DRILL_BEST_";

    private readonly IKeyValueStore _store;

    public DrillPrefs(IKeyValueStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>The setting last chosen; the default when none was kept or what was kept is not a whole setting.</summary>
    public DrillSetting LoadSetting() =>
        _store.HasKey(SettingKey) ? DrillSetting.Parse(_store.GetString(SettingKey)) ?? DrillSetting.Default : DrillSetting.Default;

    public void SaveSetting(DrillSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        _store.SetString(SettingKey, setting.Key);
    }

    public DrillScore? Best(DrillSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        string key = BestPrefix + setting.Key;
        return _store.HasKey(key) ? DrillScore.Parse(_store.GetString(key)) : null;
    }

    /// <summary>Keeps the score when it beats the setting's best; true when it did.</summary>
    public bool Offer(DrillSetting setting, DrillScore score)
    {
        ArgumentNullException.ThrowIfNull(score);
        if (!score.Beats(Best(setting), setting.Timed)) return false;
        _store.SetString(BestPrefix + setting.Key, score.Stored);
        return true;
    }
}
