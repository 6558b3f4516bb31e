/*
 * Writes each bar as a held chord, eight arpeggio steps drawn from that chord and two bass notes,
 * then renders the three lists into one wrapping buffer. Chords and Roots are read by bar and
 * ArpeggioOrder by step, so their lengths must match the loops. The instruments only add to the
 * mix, so their order is free, but mastering has to wait for all of them.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The training loop: four calm bars in F major (Fmaj7, Dm7, B♭maj7, C7) at 96 beats a minute, a soft triangle
/// pad, a music-box arpeggio with a dotted echo, and a round bass. Nothing in it asks for attention.
/// </summary>
internal static class TrainingMusic
{
    private const int SampleRate = 22050;
    private const int Bars = 4;

    /// <summary>
    /// Each chord needs at least four tones, because the arpeggio picks indexes up to 3.
    /// </summary>
    private static readonly int[][] Chords =
    [
        [53, 57, 60, 64],
        [50, 53, 57, 60],
        [46, 50, 53, 57],
        [48, 52, 55, 58],
    ];

    private static readonly int[] Roots = [41, 38, 34, 36];

    // Chord-tone order of the eighth-note arpeggio.
    private static readonly int[] ArpeggioOrder = [0, 2, 1, 3, 2, 1, 3, 2];

    private static readonly Instrument Pad = new()
    {
        Waveform = Waveform.Triangle,
        Envelope = new AdsrEnvelope(0.6, 1.5, 0.75, 0.9),
        Gain = 0.09,
    };

    /// <summary>
    /// The sustain is zero, so a note dies away by itself even while its gate is open, like a
    /// plucked tine.
    /// </summary>
    private static readonly Instrument MusicBox = new()
    {
        Waveform = Waveform.Sine,
        Envelope = new AdsrEnvelope(0.003, 0.28, 0, 0.12),
        FmRatio = 3,
        FmIndex = 0.9,
        FmDecay = 0.12,
        Gain = 0.16,
        EchoCount = 1,
        EchoFeedback = 0.4,
    };

    private static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Triangle,
        Envelope = new AdsrEnvelope(0.012, 0.7, 0.55, 0.18),
        CutoffHz = 420,
        Gain = 0.42,
    };

    public static AudioClip Render(string name)
    {
        var grid = new BeatGrid(SampleRate, 96);
        SampleBuffer buffer = SeamlessLoop.CreateBuffer(grid, Bars, 4);
        var pad = new List<Note>();
        var arpeggio = new List<Note>();
        var bass = new List<Note>();
        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * 4;
            int[] chord = Chords[bar];
            // A bar lasts about 2.5 s. The pad's long release reaches into the next bar while the
            // new chord is still swelling, so the chords melt into each other.
            foreach (int tone in chord) pad.Add(grid.Note(at, 4, tone, 1, gate: 0.95));
            for (int step = 0; step < 8; step++)
            {
                double accent = step % 2 == 0 ? 1 : 0.7;
                // Played an octave above the pad: in the first bar, step 1 picks index 2, which is
                // 60, and sounds 72.
                arpeggio.Add(grid.Note(at + step * 0.5, 0.5, chord[ArpeggioOrder[step]] + 12, accent, gate: 1));
            }
            bass.Add(grid.Note(at, 3, Roots[bar]));
            bass.Add(grid.Note(at + 3, 1, Roots[bar] + 7, 0.8));
        }

        NoteSequencer.Render(buffer, Pad, pad.ToArray());
        // Three quarters of a beat is about 0.47 s. As the steps are half a beat apart, each echo
        // falls midway between two of them.
        NoteSequencer.Render(buffer, MusicBox with { EchoDelay = grid.Seconds(0.75) }, arpeggio.ToArray());
        NoteSequencer.Render(buffer, Bass, bass.ToArray());
        Mixdown.MasterLoop(buffer, drive: 1.0);
        return buffer.ToClip(name);
    }
}
