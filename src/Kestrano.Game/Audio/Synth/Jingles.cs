/*
 * Builds short one-shot clips at 44100 Hz, each in a fresh SampleBuffer. The chimes strike a list
 * of MIDI notes through BellVoice at even spacing, while the start jingle sends a run and a chord
 * through NoteSequencer with two instruments. Renderers add into the buffer, so their order is
 * free, but mastering must follow the last of them because it measures, scales and fades the whole
 * mix.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>The short tuned cues: the chimes around training and the start jingle.</summary>
internal static class Jingles
{
    private const int SampleRate = 44100;

    // Nearly harmonic partials: a clear glass chime rather than a church bell.
    private static readonly Partial[] ChimePartials =
    [
        new(1, 1.0, 0.32),
        new(2, 0.38, 0.14),
        new(3, 0.16, 0.07),
        new(4.2, 0.07, 0.04),
    ];

    private static readonly Instrument StartLead = new()
    {
        Waveform = Waveform.SoftSquare,
        Envelope = new AdsrEnvelope(0.004, 0.18, 0.55, 0.12),
        CutoffHz = 2400,
        CutoffEnvelopeHz = 2600,
        Gain = 0.3,
    };

    private static readonly Instrument StartBody = new()
    {
        Waveform = Waveform.Triangle,
        Envelope = new AdsrEnvelope(0.006, 0.3, 0.6, 0.15),
        Gain = 0.3,
    };

    public static AudioClip ChimeOn(string name) => Chime(name, [84, 88, 91], 0.12);

    public static AudioClip ChimeOff(string name) => Chime(name, [79, 76, 72], 0.14);

    private static AudioClip Chime(string name, int[] notes, double spacing)
    {
        const double length = 1.0;
        SampleBuffer buffer = SampleBuffer.OneShot(length, SampleRate);
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * spacing;
            // Each strike gets only the time left in the clip: with spacing 0.12 the third starts
            // at 0.24 s and has 0.76 s to ring. The closing note gets 1.0 and the earlier ones
            // 0.75, so the cue leans on its end.
            BellVoice.Render(buffer, at, Pitch.FromMidi(notes[i]), length - at, ChimePartials, i == notes.Length - 1 ? 1.0 : 0.75);
        }
        Mixdown.MasterOneShot(buffer, fadeOut: 0.03);
        return buffer.ToClip(name);
    }

    public static AudioClip Start(string name)
    {
        SampleBuffer buffer = SampleBuffer.OneShot(0.85, SampleRate);
        Note[] run =
        [
            new(0.00, 0.05, Pitch.FromMidi(72), 0.8),
            new(0.07, 0.05, Pitch.FromMidi(76), 0.85),
            new(0.14, 0.05, Pitch.FromMidi(79), 0.9),
            new(0.22, 0.45, Pitch.FromMidi(84)),
        ];
        // Enters together with the last note of the run. These gates close at 0.67 s, which leaves
        // 0.18 s of the 0.85 s buffer for the releases; anything longer would be cut off.
        Note[] chord =
        [
            new(0.22, 0.45, Pitch.FromMidi(76), 0.7),
            new(0.22, 0.45, Pitch.FromMidi(79), 0.7),
            new(0.22, 0.45, Pitch.FromMidi(60), 0.9),
        ];
        NoteSequencer.Render(buffer, StartLead, run);
        NoteSequencer.Render(buffer, StartBody, chord);
        Mixdown.MasterOneShot(buffer, fadeOut: 0.02);
        return buffer.ToClip(name);
    }
}
