using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// The questions of a drill: each takes a width of the setting's range, then a value of everything that width
/// holds (unsigned or two's complement), never the value just asked.
/// </summary>
public sealed class DrillDraw
{
    private readonly DrillSetting _setting;
    private readonly IRandomSource _random;
    private readonly DrillPractice? _practice;
    private int? _previous;

    public DrillDraw(DrillSetting setting, IRandomSource random, DrillPractice? practice = null)
    {
        _setting = setting ?? throw new ArgumentNullException(nameof(setting));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        if (practice != null && (practice.Setting.MinWidth < setting.MinWidth || practice.Setting.MaxWidth > setting.MaxWidth || practice.Signed != setting.Signed))
            throw new ArgumentException("The practice is of another setting.", nameof(practice));
        _practice = practice;
    }

    public DrillValue Next()
    {
        if (_practice != null)
        {
            int v = _practice.Next(_previous, _random);
            _previous = v;
            return new DrillValue(_practice.Setting.MinWidth, _setting.Signed, v);
        }
        int width = _random.Range(_setting.MinWidth, _setting.MaxWidth + 1);
        int low = TwosComplement.Min(width, _setting.Signed), high = TwosComplement.Max(width, _setting.Signed);
        int value;
        // Every width holds at least eight values, so this ends after a redraw or two.
        do value = _random.Range(low, high + 1);
        while (value == _previous);
        _previous = value;
        return new DrillValue(width, _setting.Signed, value);
    }
}
