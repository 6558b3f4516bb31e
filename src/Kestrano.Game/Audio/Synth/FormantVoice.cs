using System.Runtime.CompilerServices;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// A vowel-like voice made additively: the harmonics of a glottal tone (falling off as 1/k), each weighted by
/// the three formant resonances of the current vowel. Weighting harmonics instead of filtering a pulse keeps the
/// voice free of aliasing and lets vowels and pitch glide smoothly between <see cref="VoiceKey"/>s.
/// </summary>
public static class FormantVoice
{
    private const int Block = 32;
    private const int MaxHarmonics = 48;
    private const double TopHz = 5000;
    private const double VibratoRate = 5.2;
    private const double VibratoDepth = 0.012;

    private static readonly double[] Bandwidths = [90, 120, 180];
    private static readonly double[] FormantGains = [1.0, 0.5, 0.25];

    public static void Render(SampleBuffer target, double start, ReadOnlySpan<VoiceKey> keys, double gain)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (keys.Length < 2) throw new ArgumentException("A voice line needs at least two keys.", nameof(keys));
        double lowest = double.MaxValue;
        for (int k = 0; k < keys.Length; k++)
        {
            if (keys[k].Pitch <= 0) throw new ArgumentException("Voice pitches must be positive.", nameof(keys));
            if (k > 0 && keys[k].Time < keys[k - 1].Time) throw new ArgumentException("Voice keys must be in time order.", nameof(keys));
            lowest = Math.Min(lowest, keys[k].Pitch);
        }

        int sr = target.SampleRate;
        int harmonics = Math.Clamp((int)(Math.Min(TopHz, 0.45 * sr) / (lowest * (1 + VibratoDepth))), 1, MaxHarmonics);
        RenderHarmonics(target, start, keys, gain, harmonics);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderHarmonics(SampleBuffer target, double start, ReadOnlySpan<VoiceKey> keys, double gain, int harmonics)
    {
        int sr = target.SampleRate;
        int total = (int)Math.Round((keys[^1].Time - keys[0].Time) * sr);
        (int index, total) = Percussion.Place(target, start + keys[0].Time, total);
        float[] samples = target.Samples;
        Span<double> x = stackalloc double[harmonics];
        Span<double> y = stackalloc double[harmonics];
        Span<double> c = stackalloc double[harmonics];
        Span<double> s = stackalloc double[harmonics];
        Span<double> amp = stackalloc double[harmonics];
        Span<double> slope = stackalloc double[harmonics];
        x.Fill(1);
        y.Clear();
        amp.Clear();

        for (int b = 0; b < total; b += Block)
        {
            int count = Math.Min(Block, total - b);
            double t = keys[0].Time + (double)(b + count) / sr;
            (Vowel vowel, double pitch, double level) = At(keys, t);
            double f0 = pitch * (1 + VibratoDepth * Math.Sin(Oscillator.Tau * VibratoRate * t));
            for (int k = 0; k < harmonics; k++)
            {
                double f = (k + 1) * f0;
                // Harmonics fade out over the top fifth of the band instead of dropping, so vibrato carrying one
                // across the edge does not make it flicker.
                double edge = Math.Clamp((TopHz - f) / (0.2 * TopHz), 0, 1);
                double wanted = level * edge * Formants(vowel, f) / (k + 1);
                slope[k] = (wanted - amp[k]) / count;
                double step = Oscillator.Tau * f / sr;
                c[k] = Math.Cos(step);
                s[k] = Math.Sin(step);
                // Keep each phasor on the unit circle; rounding would otherwise drift its loudness.
                double norm = 1.5 - 0.5 * (x[k] * x[k] + y[k] * y[k]);
                x[k] *= norm;
                y[k] *= norm;
            }

            for (int i = 0; i < count; i++)
            {
                double sum = 0;
                for (int k = 0; k < harmonics; k++)
                {
                    double nx = x[k] * c[k] - y[k] * s[k];
                    y[k] = x[k] * s[k] + y[k] * c[k];
                    x[k] = nx;
                    amp[k] += slope[k];
                    sum += amp[k] * y[k];
                }
                samples[index] += (float)(sum * gain);
                index = target.Advance(index);
            }
        }
    }

    private static (Vowel Vowel, double Pitch, double Level) At(ReadOnlySpan<VoiceKey> keys, double t)
    {
        if (t <= keys[0].Time) return (keys[0].Vowel, keys[0].Pitch, keys[0].Level);
        for (int k = 1; k < keys.Length; k++)
        {
            if (t > keys[k].Time) continue;
            VoiceKey a = keys[k - 1], b = keys[k];
            double span = b.Time - a.Time;
            double u = span > 0 ? (t - a.Time) / span : 1;
            return (Vowel.Lerp(a.Vowel, b.Vowel, u), a.Pitch + (b.Pitch - a.Pitch) * u, a.Level + (b.Level - a.Level) * u);
        }
        return (keys[^1].Vowel, keys[^1].Pitch, keys[^1].Level);
    }

    // Sum of three two-pole resonances, each scaled to peak at its formant gain.
    private static double Formants(Vowel vowel, double f)
    {
        return Resonance(f, vowel.F1, Bandwidths[0]) * FormantGains[0]
            + Resonance(f, vowel.F2, Bandwidths[1]) * FormantGains[1]
            + Resonance(f, vowel.F3, Bandwidths[2]) * FormantGains[2];
    }

    private static double Resonance(double f, double centre, double bandwidth)
    {
        double r = f / centre;
        double a = 1 - r * r;
        double b = f * bandwidth / (centre * centre);
        return bandwidth / centre / Math.Sqrt(a * a + b * b);
    }
}
