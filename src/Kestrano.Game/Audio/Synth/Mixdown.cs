namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The last steps of every clip: remove any DC, bring the peak to a common level, bend the loudest peaks with
/// the <see cref="SoftLimiter"/> (so nothing goes beyond <see cref="Ceiling"/> by more than a trace), and, for
/// one-shots, fade the very edges so playback starts and stops on silence.
/// </summary>
public static class Mixdown
{
    public const float Threshold = 0.7f;
    public const float Ceiling = 0.9f;

    /// <summary>Finishes a loop; every step works sample by sample or turns the loop as a whole, so the seam stays
    /// as it was rendered.</summary>
    /// <param name="drive">Peak level before the limiter; above <see cref="Threshold"/> the peaks are squeezed,
    /// which makes dense music sound fuller.</param>
    public static void MasterLoop(SampleBuffer buffer, double drive = 1.2)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        RemoveDc(buffer.Samples);
        NormalizePeak(buffer.Samples, drive);
        SoftLimiter.Process(buffer.Samples, Threshold, Ceiling);
        // Bending lopsided peaks leaves a trace of DC; taking it out can move the peak by no more than that trace.
        RemoveDc(buffer.Samples);
        SeamlessLoop.StartAtQuietPoint(buffer);
    }

    public static void MasterOneShot(SampleBuffer buffer, double drive = 1.0, double fadeIn = 0.003, double fadeOut = 0.015)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        RemoveDc(buffer.Samples);
        NormalizePeak(buffer.Samples, drive);
        SoftLimiter.Process(buffer.Samples, Threshold, Ceiling);
        // Bending lopsided peaks leaves a trace of DC; taking it out can move the peak by no more than that trace.
        RemoveDc(buffer.Samples);
        FadeEdges(buffer.Samples, (int)(fadeIn * buffer.SampleRate), (int)(fadeOut * buffer.SampleRate));
    }

    public static void RemoveDc(Span<float> samples)
    {
        if (samples.Length == 0) return;
        double sum = 0;
        foreach (float v in samples) sum += v;
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (float v in samples) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>Scales so the loudest sample has magnitude <paramref name="peak"/>; silence stays silence.</summary>
    public static void NormalizePeak(Span<float> samples, double peak)
    {
        float current = Peak(samples);
        if (current <= 0) return;
        float gain = (float)(peak / current);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Raised-cosine fades: the first and last samples become exactly zero.</summary>
    public static void FadeEdges(Span<float> samples, int fadeInSamples, int fadeOutSamples)
    {
        int n = samples.Length;
        fadeInSamples = Math.Clamp(fadeInSamples, 0, n);
        fadeOutSamples = Math.Clamp(fadeOutSamples, 0, n);
        for (int i = 0; i < fadeInSamples; i++)
            samples[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeInSamples));
        for (int i = 0; i < fadeOutSamples; i++)
            samples[n - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOutSamples));
    }
}
