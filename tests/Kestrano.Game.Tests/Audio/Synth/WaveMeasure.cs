namespace Kestrano.Game.Tests.Audio.Synth;

/// <summary>Small measurements on sample arrays shared by the sound tests.</summary>
internal static class WaveMeasure
{
    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += (double)v * v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static double Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v;
        return s.Length == 0 ? 0 : sum / s.Length;
    }

    /// <summary>The given quantile (0..1) of the magnitudes of the steps between neighbouring samples.</summary>
    public static double StepQuantile(ReadOnlySpan<float> s, double quantile)
    {
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        return steps[(int)(quantile * (steps.Length - 1))];
    }

    /// <summary>Counts upward zero crossings, which for a clean tone is its number of cycles.</summary>
    public static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }
}
