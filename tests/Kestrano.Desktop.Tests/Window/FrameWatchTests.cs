using Kestrano.Desktop.Window;

namespace Kestrano.Desktop.Tests.Window;

public sealed class FrameWatchTests
{
    [Fact]
    public void The_longest_gap_between_shown_frames_is_kept_until_the_watched_seconds_have_passed()
    {
        var watch = new FrameWatch(0.1);
        double[] shown = [0.0, 0.016, 0.09];
        Assert.All(shown, t => Assert.False(watch.Shown(t)));
        Assert.True(watch.Shown(0.1));

        // 0.016 → 0.09 is the longest gap; the time before the first frame is not a frame.
        Assert.Equal(74, watch.LongestMs, 6);
        Assert.Equal(4, watch.Frames);
        Assert.Equal("kestrano: longest frame 74.0 ms in the first 0.1 s after the first frame (4 frames)", watch.Report());
    }
}
