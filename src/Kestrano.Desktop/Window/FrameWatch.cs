using System.Globalization;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The longest gap between two frames shown in the window's first seconds, for the start-up benchmark: what is
/// left of the start-up work after the first frame must not make the game stutter while the player looks at it.
/// </summary>
internal sealed class FrameWatch(double seconds)
{
    private double? _first;
    private double _last;

    public double LongestMs { get; private set; }

    public int Frames { get; private set; }

    /// <summary>A frame was shown at <paramref name="nowSeconds"/>; true once the watched seconds have passed.</summary>
    public bool Shown(double nowSeconds)
    {
        if (_first is null) _first = nowSeconds;
        else LongestMs = Math.Max(LongestMs, (nowSeconds - _last) * 1000);
        _last = nowSeconds;
        Frames++;
        return nowSeconds - _first.Value >= seconds;
    }

    public string Report() => string.Create(CultureInfo.InvariantCulture,
        $"kestrano: longest frame {LongestMs:0.0} ms in the first {seconds:0.#} s after the first frame ({Frames} frames)");
}
