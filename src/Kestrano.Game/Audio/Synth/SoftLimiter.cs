namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// A soft knee on the peaks: samples below the threshold pass untouched, louder ones bend smoothly (tanh) towards
/// the ceiling and never pass it. Static per sample, so it keeps a loop seamless.
/// </summary>
public static class SoftLimiter
{
    public static void Process(Span<float> samples, float threshold, float ceiling)
    {
        if (threshold <= 0 || ceiling <= threshold) throw new ArgumentOutOfRangeException(nameof(ceiling), "Need 0 < threshold < ceiling.");
        double room = ceiling - threshold;
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i];
            float magnitude = Math.Abs(v);
            if (magnitude <= threshold) continue;
            double bent = threshold + room * Math.Tanh((magnitude - threshold) / room);
            samples[i] = (float)Math.CopySign(bent, v);
        }
    }
}
