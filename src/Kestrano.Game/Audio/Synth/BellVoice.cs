using System.Runtime.CompilerServices;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Struck metal: a sum of decaying sine partials, usually inharmonic, plus an optional mallet thump of filtered
/// noise. Partials a fraction of a hertz apart beat against each other, which is what makes a gong shimmer.
/// Each partial runs as a rotating phasor, so the long tails cost a few multiplies per sample.
/// </summary>
public static class BellVoice
{
    /// <param name="length">Seconds until the sound is tapered to silence (the last 15% fade out).</param>
    /// <param name="strike">Loudness of the mallet noise; 0 for none.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(SampleBuffer target, double start, double fundamental, double length,
        ReadOnlySpan<Partial> partials, double gain, double strike = 0, uint seed = 1)
    {
        ArgumentNullException.ThrowIfNull(target);
        int sr = target.SampleRate;
        int total = (int)Math.Round(length * sr);
        (int firstIndex, int count) = Percussion.Place(target, start, total);
        float[] samples = target.Samples;
        int attack = Math.Max(1, (int)(0.002 * sr));
        int tailStart = (int)(total * 0.85);

        foreach (Partial partial in partials)
        {
            double f = fundamental * partial.Ratio;
            if (f <= 0 || f >= 0.45 * sr || partial.Amplitude == 0) continue;
            double step = Oscillator.Tau * f / sr;
            double c = Math.Cos(step), s = Math.Sin(step);
            double x = 1, y = 0;
            double amp = partial.Amplitude * gain, fall = Percussion.Fall(partial.Decay, sr);
            int index = firstIndex;
            for (int i = 0; i < count; i++)
            {
                samples[index] += (float)(y * amp * Shape(i, total, attack, tailStart));
                index = target.Advance(index);
                double nx = x * c - y * s;
                y = x * s + y * c;
                x = nx;
                amp *= fall;
            }
        }

        if (strike > 0)
        {
            var noise = new NoiseSource(seed);
            var filter = new StateVariableFilter(fundamental * 3, 0.9, sr);
            int hit = Math.Min(total, (int)(0.06 * sr));
            double amp = strike * gain, fall = Percussion.Fall(0.012, sr);
            int index = firstIndex;
            for (int i = 0; i < Math.Min(hit, count); i++)
            {
                samples[index] += (float)(filter.Process(noise.Next()) * amp * Percussion.Edges(i, hit, sr));
                index = target.Advance(index);
                amp *= fall;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Shape(int i, int total, int attack, int tailStart)
    {
        if (i < attack) return (double)i / attack;
        if (i < tailStart) return 1;
        double r = (double)(total - 1 - i) / (total - 1 - tailStart);
        return r * r;
    }
}
