/*
 * Checks the limiter by itself, then the whole mastering of a one-shot. The first test feeds a
 * rising ramp and compares neighbouring outputs; the second masters a sine that is too loud and
 * off centre.
 */
using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Tests.Audio.Synth;

public sealed class SoftLimiterTests
{
    [Fact]
    public void Quiet_samples_pass_and_loud_ones_bend_smoothly_below_the_ceiling()
    {
        // Runs from -4.00 to 4.00 in steps of 0.01. The rising order is what lets the last check
        // in the loop show that louder input never comes out quieter.
        float[] input = Enumerable.Range(-400, 801).Select(i => i / 100f).ToArray();
        float[] output = (float[])input.Clone();

        SoftLimiter.Process(output, 0.7f, 0.9f);

        for (int i = 0; i < input.Length; i++)
        {
            // Up to the threshold the samples must be untouched, hence the exact comparison.
            if (Math.Abs(input[i]) <= 0.7f) Assert.Equal(input[i], output[i]);
            Assert.True(Math.Abs(output[i]) <= 0.9f);
            Assert.Equal(Math.Sign(input[i]), Math.Sign(output[i]));
            if (i > 0) Assert.True(output[i] >= output[i - 1]);
        }
    }

    [Fact]
    public void A_one_shot_master_centres_limits_and_fades_its_edges()
    {
        var buffer = new SampleBuffer(1000, 1000, wraps: false);
        // Swings between about -1.7 and 2.3 around 0.3, so both the limiting and the centring have
        // work to do.
        for (int i = 0; i < buffer.Length; i++) buffer.Samples[i] = 0.3f + 2f * MathF.Sin(i * 0.3f);

        Mixdown.MasterOneShot(buffer);

        Assert.True(Mixdown.Peak(buffer.Samples) <= Mixdown.Ceiling + 0.01f);
        Assert.Equal(0, WaveMeasure.Mean(buffer.Samples), 0.01);
        Assert.Equal(0, buffer.Samples[0]);
        Assert.Equal(0, buffer.Samples[^1]);
    }
}
