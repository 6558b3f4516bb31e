/*
 * Checks the oscillator's waveforms over one cycle, with the phase counted in cycles and not in
 * radians. The fast sine is compared with Math.Sin, and each shape is sampled for its start,
 * direction, peak and average.
 */
using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Tests.Audio.Synth;

public sealed class OscillatorTests
{
    [Fact]
    public void The_fast_sine_matches_the_library_sine()
    {
        for (int i = 0; i < 10_000; i++)
        {
            double phase = i / 10_000.0;
            Assert.Equal(Math.Sin(2 * Math.PI * phase), Oscillator.Sine(phase), 1e-6);
        }
        // Sine is tried with phases from 0 up to 1, while SineAnyPhase must also wrap: -1.7 is 0.3
        // after adding two whole cycles.
        Assert.Equal(Math.Sin(2 * Math.PI * 0.3), Oscillator.SineAnyPhase(-1.7), 1e-6);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.SoftSquare)]
    [InlineData(Waveform.Saw)]
    public void Every_shape_starts_at_zero_rises_stays_in_range_and_has_no_dc(Waveform waveform)
    {
        const int n = 1000;
        // The phase step per sample. A thousand steps make exactly one cycle, so sum / n below is
        // the wave's constant offset.
        const double increment = 1.0 / n;
        double sum = 0, peak = 0;
        for (int i = 0; i < n; i++)
        {
            double v = Oscillator.Sample(waveform, i * increment, increment);
            sum += v;
            peak = Math.Max(peak, Math.Abs(v));
        }

        Assert.Equal(0, Oscillator.Sample(waveform, 0, increment), 1e-9);
        Assert.True(Oscillator.Sample(waveform, 0.05, increment) > 0);
        // The upper bound lies a little above 1, so a shape may overshoot slightly.
        Assert.InRange(peak, 0.9, 1.05);
        Assert.Equal(0, sum / n, 1e-3);
    }
}
