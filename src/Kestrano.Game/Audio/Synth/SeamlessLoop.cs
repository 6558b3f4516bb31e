namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Music loops are rendered into exactly whole bars of a <see cref="BeatGrid"/> with a wrapping
/// <see cref="SampleBuffer"/>: the tails of the last notes fold into the head, which is exactly what the
/// listener hears when the clip repeats. The seam is then no different from any other pair of samples.
/// </summary>
public static class SeamlessLoop
{
    public static SampleBuffer CreateBuffer(BeatGrid grid, int bars, int beatsPerBar)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bars);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(beatsPerBar);
        return new SampleBuffer(checked(bars * beatsPerBar * grid.SamplesPerBeat), grid.SampleRate, wraps: true);
    }

    /// <summary>
    /// Turns the loop so it begins at the quietest sample of its last <paramref name="searchSeconds"/>, just
    /// before the downbeat. Repeats are unchanged (a loop has no start of its own), but the very first play
    /// then rises from silence instead of opening on whatever the folded tails add up to.
    /// </summary>
    public static void StartAtQuietPoint(SampleBuffer loop, double searchSeconds = 0.02)
    {
        ArgumentNullException.ThrowIfNull(loop);
        float[] s = loop.Samples;
        int window = Math.Clamp((int)(searchSeconds * loop.SampleRate), 0, s.Length - 1);
        int best = 0;
        float quietest = Math.Abs(s[0]);
        for (int back = 1; back <= window; back++)
        {
            float v = Math.Abs(s[^back]);
            if (v < quietest)
            {
                quietest = v;
                best = back;
            }
        }
        if (best == 0) return;
        float[] tail = s[^best..];
        Array.Copy(s, 0, s, best, s.Length - best);
        tail.CopyTo(s, 0);
    }

    /// <summary>How far the wave jumps when the loop restarts (last sample to first).</summary>
    public static float SeamJump(ReadOnlySpan<float> loop) =>
        loop.Length == 0 ? 0 : Math.Abs(loop[0] - loop[^1]);
}
