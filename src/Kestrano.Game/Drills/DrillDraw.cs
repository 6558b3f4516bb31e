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
    private int? _previous;

    public DrillDraw(DrillSetting setting, IRandomSource random)
    {
        _setting = setting ?? throw new ArgumentNullException(nameof(setting));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public DrillValue Next()
    {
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
