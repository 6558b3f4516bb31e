/*
 * Checks that FormantVoice gives vowels different spectra and refuses bad key lists. Sing renders
 * half a second of one steady vowel, and BandEnergy measures how much of it lies around a
 * frequency. The comparisons are ratios between two renderings of equal length, so they don't
 * depend on an absolute level.
 */
using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Tests.Audio.Synth;

public sealed class FormantVoiceTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Runs the samples through a band filter and sums the squared output. The sum isn't divided by
    /// the length, so it compares only buffers of the same size.
    /// </summary>
    private static double BandEnergy(float[] s, double centre)
    {
        var filter = new StateVariableFilter(centre, 4, Rate);
        double sum = 0;
        foreach (float v in s)
        {
            filter.Process(v);
            sum += filter.Band * filter.Band;
        }
        return sum;
    }

    private static float[] Sing(Vowel vowel)
    {
        var buffer = SampleBuffer.OneShot(0.5, Rate);
        FormantVoice.Render(buffer, 0, [new(0, vowel, 200, 1), new(0.5, vowel, 200, 1)], 0.1);
        return buffer.Samples;
    }

    [Fact]
    public void The_vowel_shapes_the_spectrum()
    {
        float[] a = Sing(Vowel.A), i = Sing(Vowel.I);

        // "a" is open (high first formant); "i" is close and front (low first, high second formant).
        Assert.True(BandEnergy(a, 850) > 4 * BandEnergy(i, 850));
        Assert.True(BandEnergy(i, 310) > 2 * BandEnergy(a, 310));
        Assert.True(BandEnergy(i, 2800) > 1.3 * BandEnergy(a, 2800));
    }

    [Fact]
    public void Keys_must_be_ordered_and_at_least_two()
    {
        var buffer = SampleBuffer.OneShot(0.5, Rate);

        Assert.Throws<ArgumentException>(() => FormantVoice.Render(buffer, 0, [new(0, Vowel.A, 200, 1)], 1));
        // The second key's time, 0.1, lies before the first one's, 0.2, so this list has enough
        // keys but the wrong order.
        Assert.Throws<ArgumentException>(() => FormantVoice.Render(buffer, 0, [new(0.2, Vowel.A, 200, 1), new(0.1, Vowel.A, 200, 1)], 1));
    }
}
