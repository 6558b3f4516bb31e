using Kestrano.Desktop.Window;

namespace Kestrano.Desktop.Tests.Window;

public sealed class FramePacerTests
{
    [Theory]
    // A display at 60 Hz, with jitter: one frame a turn.
    [InlineData(new[] { 0.0, 0.0166, 0.0334, 0.0499, 0.0667 }, new[] { 1, 1, 1, 1, 1 })]
    // At 144 Hz some turns run none; over a second the frames still come to 60.
    [InlineData(new[] { 0.0, 1 / 144.0, 2 / 144.0, 3 / 144.0, 4 / 144.0, 5 / 144.0 }, new[] { 1, 0, 0, 1, 0, 1 })]
    // At 30 Hz two a turn.
    [InlineData(new[] { 0.0, 1 / 30.0, 2 / 30.0 }, new[] { 1, 2, 2 })]
    // A stall of two seconds counts a third of a second; the clock running backwards counts nothing.
    [InlineData(new[] { 0.0, 2.0, 1.0, 1.0 + 1 / 60.0 }, new[] { 1, 20, 0, 1 })]
    public void The_window_runs_whole_frames_of_a_sixtieth_of_a_second(double[] times, int[] frames)
    {
        var pacer = new FramePacer();
        Assert.Equal(frames, times.Select(pacer.FramesDue).ToArray());
    }

    [Fact]
    public void Over_a_second_at_any_display_rate_the_game_runs_sixty_frames()
    {
        foreach (int hz in new[] { 50, 60, 75, 120, 144, 240 })
        {
            var pacer = new FramePacer();
            int total = 0;
            for (int k = 0; k <= hz; k++) total += pacer.FramesDue(k / (double)hz);
            Assert.InRange(total, 60, 61);
        }
    }
}
