namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// How a <see cref="NoteSequencer"/> voices each note: tone shape, envelope, optional second detuned
/// oscillator, phase modulation (for bells and electric pianos), vibrato, a pitch scoop into the note (brass),
/// a low-pass filter that can open with the envelope, and echoes rendered as quieter repeats.
/// </summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    public AdsrEnvelope Envelope { get; init; } = new(0.005, 0.3, 0.7, 0.1);

    public double Gain { get; init; } = 1;

    /// <summary>When not 0, a second oscillator this many cents sharp thickens the tone.</summary>
    public double DetuneCents { get; init; }

    /// <summary>Modulator frequency as a multiple of the note's.</summary>
    public double FmRatio { get; init; } = 1;

    /// <summary>Peak phase-modulation depth in radians; 0 turns modulation off.</summary>
    public double FmIndex { get; init; }

    /// <summary>Time constant in seconds of the modulation depth falling away, which makes struck tones
    /// mellow as they ring.</summary>
    public double FmDecay { get; init; } = 0.3;

    public double VibratoCents { get; init; }

    public double VibratoRate { get; init; } = 5.5;

    /// <summary>Seconds into the note before the vibrato is fully in.</summary>
    public double VibratoDelay { get; init; } = 0.25;

    /// <summary>The note starts this many cents off and glides onto its pitch.</summary>
    public double ScoopCents { get; init; }

    public double ScoopTime { get; init; } = 0.03;

    /// <summary>Low-pass cutoff in Hz; 0 leaves the tone unfiltered.</summary>
    public double CutoffHz { get; init; }

    /// <summary>Extra cutoff at full envelope level: the tone brightens as the note swells.</summary>
    public double CutoffEnvelopeHz { get; init; }

    public double Resonance { get; init; } = 0.707;

    public int EchoCount { get; init; }

    public double EchoDelay { get; init; } = 0.25;

    /// <summary>Loudness of each echo relative to the one before.</summary>
    public double EchoFeedback { get; init; } = 0.35;
}
