using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The result fanfare: "ta-ta-ta taa, ta taaaa" on a C major triad in three brass voices and a low one.
/// The brass is a pair of saws behind a low-pass that opens with the envelope, with a small scoop into each
/// note and vibrato on the held one.
/// </summary>
internal static class Fanfare
{
    private const int SampleRate = 44100;

    private static readonly Instrument Brass = new()
    {
        Waveform = Waveform.Saw,
        Envelope = new AdsrEnvelope(0.035, 0.4, 0.8, 0.18),
        DetuneCents = 6,
        CutoffHz = 450,
        CutoffEnvelopeHz = 2900,
        Resonance = 0.9,
        ScoopCents = -45,
        ScoopTime = 0.025,
        VibratoCents = 14,
        VibratoDelay = 0.45,
        Gain = 0.25,
    };

    // (start, length) of each hit, shared by every voice.
    private static readonly (double Start, double Length)[] Rhythm =
        [(0.00, 0.10), (0.13, 0.10), (0.26, 0.10), (0.40, 0.30), (0.75, 0.12), (0.90, 0.85)];

    private static readonly int[][] Voices =
    [
        [67, 67, 67, 72, 67, 72],
        [64, 64, 64, 67, 64, 67],
        [60, 60, 60, 64, 60, 64],
    ];

    public static AudioClip Render(string name)
    {
        SampleBuffer buffer = SampleBuffer.OneShot(2.05, SampleRate);
        foreach (int[] voice in Voices)
        {
            var notes = new Note[Rhythm.Length];
            for (int i = 0; i < notes.Length; i++)
                notes[i] = new Note(Rhythm[i].Start, Rhythm[i].Length, Pitch.FromMidi(voice[i]), i >= 3 ? 1 : 0.85);
            NoteSequencer.Render(buffer, Brass, notes);
        }
        NoteSequencer.Render(buffer, Brass with { CutoffHz = 300, CutoffEnvelopeHz = 1200, Gain = 0.3 },
            [new Note(0.90, 0.85, Pitch.FromMidi(48))]);
        Mixdown.MasterOneShot(buffer, drive: 1.1, fadeOut: 0.03);
        return buffer.ToClip(name);
    }
}
