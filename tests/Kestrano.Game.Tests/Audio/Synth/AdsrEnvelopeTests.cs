/*
 * Checks the level curve of an AdsrEnvelope sample by sample. Run starts an envelope for a given
 * gate time and collects what its runner returns, and the tests compare chosen samples with the
 * times passed in. At a rate of 1000 one sample is one millisecond, so 0.05 s is 50 samples.
 */
using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Tests.Audio.Synth;

public sealed class AdsrEnvelopeTests
{
    private const int Rate = 1000;

    private static double[] Run(AdsrEnvelope envelope, double gate)
    {
        EnvelopeRunner runner = envelope.Start(gate, Rate);
        // Five samples are read past the runner's length to show that it stays at zero once
        // finished.
        var levels = new double[runner.Length + 5];
        for (int i = 0; i < levels.Length; i++) levels[i] = runner.Next();
        return levels;
    }

    [Theory]
    [InlineData(0.01, 0.05, 0.6, 0.1, 0.5)]
    [InlineData(0.002, 0.2, 0.0, 0.05, 1.0)]
    [InlineData(0.1, 0.1, 1.0, 0.3, 0.4)]
    public void Rises_from_silence_settles_at_the_sustain_and_releases_to_exactly_zero(
        double attack, double decay, double sustain, double release, double gate)
    {
        double[] levels = Run(new AdsrEnvelope(attack, decay, sustain, release), gate);
        int attackEnd = (int)(attack * Rate), gateEnd = (int)(gate * Rate);

        Assert.Equal(0, levels[0]);
        Assert.Equal(1, levels[attackEnd], 0.02);
        Assert.Equal(sustain, levels[gateEnd - 1], 0.02);
        // The last sample of the release is already zero, so the last positive one is two before
        // the total. With gate 0.5 and release 0.1 the total is 600 and the last positive index
        // 598.
        Assert.Equal((int)Math.Round((gate + release) * Rate), Array.FindLastIndex(levels, v => v > 0) + 2);
        Assert.All(levels[^6..], v => Assert.Equal(0, v));
        Assert.All(levels, v => Assert.InRange(v, 0, 1));
    }

    [Fact]
    public void A_note_released_during_its_attack_falls_from_where_it_got_to()
    {
        double[] levels = Run(new AdsrEnvelope(0.1, 0.1, 0.5, 0.05), 0.04);

        // The attack takes 100 samples but the gate closes after 40, so the level has reached
        // 39/100. The release then takes 50 samples, which is why the loop below stops at 90.
        Assert.Equal(0.39, levels[39], 0.01);
        Assert.True(levels[40] < levels[39]);
        for (int i = 41; i < 90; i++) Assert.True(levels[i] <= levels[i - 1]);
    }

    [Fact]
    public void Rejects_impossible_shapes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdsrEnvelope(-0.1, 0.1, 0.5, 0.1).Start(1, Rate));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AdsrEnvelope(0.1, 0.1, 1.5, 0.1).Start(1, Rate));
    }
}
