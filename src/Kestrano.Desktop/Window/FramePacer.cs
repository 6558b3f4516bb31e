namespace Kestrano.Desktop.Window;

/// <summary>
/// Turns the real time the window's loop takes into whole game frames of 1/60 s, so the window plays exactly
/// the frames a headless run of the same inputs plays (a recorded challenge plays back the same). A loop faster
/// than 60 Hz runs no frame in some turns; a slow one catches up, at most a third of a second at once, as a
/// stalled frame counts no more than that.
/// </summary>
public sealed class FramePacer
{
    public const double FrameSeconds = 1.0 / 60.0;
    public const int MaxCatchUpFrames = 20;

    private double _owed;
    private double _last = double.NaN;

    /// <summary>The frames to run now, given the real time in seconds (from any fixed origin).</summary>
    public int FramesDue(double now)
    {
        if (double.IsNaN(_last)) { _last = now; return 1; }
        double elapsed = now - _last;
        _last = now;
        if (!double.IsFinite(elapsed) || elapsed < 0) elapsed = 0;
        _owed += elapsed;
        // Half a millisecond of slack: a loop paced at 60 Hz by the display runs one frame per turn, not 0 then 2.
        int due = (int)((_owed + 0.0005) / FrameSeconds);
        if (due > MaxCatchUpFrames) { _owed = 0; return MaxCatchUpFrames; }
        _owed = Math.Max(0, _owed - due * FrameSeconds);
        return due;
    }
}
