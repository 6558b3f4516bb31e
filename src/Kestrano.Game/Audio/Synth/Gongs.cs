using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>The two gongs of the challenge: a bright one to start and a deeper, longer one to end.</summary>
internal static class Gongs
{
    private const int SampleRate = 44100;

    // Inharmonic gong partials; the pairs a few thousandths apart beat slowly, which gives the shimmer.
    private static readonly Partial[] GongPartials =
    [
        new(0.5, 0.25, 1.4),
        new(1.0, 1.0, 0.9),
        new(1.004, 0.55, 0.8),
        new(1.52, 0.55, 0.6),
        new(1.526, 0.3, 0.55),
        new(2.09, 0.35, 0.45),
        new(2.56, 0.3, 0.38),
        new(2.74, 0.22, 0.32),
        new(3.37, 0.16, 0.24),
        new(4.06, 0.12, 0.17),
        new(4.95, 0.08, 0.12),
        new(6.12, 0.07, 0.09),
        new(7.31, 0.05, 0.07),
        new(8.83, 0.04, 0.05),
    ];

    public static AudioClip StartGong(string name) => Gong(name, 233.1, 2.0, 1.0, seed: 7);

    public static AudioClip EndGong(string name) => Gong(name, 110.0, 2.5, 1.5, seed: 11);

    private static AudioClip Gong(string name, double fundamental, double length, double ringScale, uint seed)
    {
        SampleBuffer buffer = SampleBuffer.OneShot(length, SampleRate);
        Span<Partial> partials = stackalloc Partial[GongPartials.Length];
        for (int i = 0; i < partials.Length; i++)
            partials[i] = GongPartials[i] with { Decay = GongPartials[i].Decay * ringScale };
        BellVoice.Render(buffer, 0, fundamental, length, partials, 1.0, strike: 0.8, seed: seed);
        Mixdown.MasterOneShot(buffer, fadeOut: 0.05);
        return buffer.ToClip(name);
    }
}
