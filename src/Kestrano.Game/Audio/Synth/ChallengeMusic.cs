using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The challenge loop: eight driving bars in A minor (Am, F, C, G twice) at 140 beats a minute — four-on-the-floor
/// kick, off-beat hats, an octave-bouncing filtered bass and a square lead. The game speeds it up as the clock
/// runs down, so it is written to stay clean at 1.2× too.
/// </summary>
internal static class ChallengeMusic
{
    private const int SampleRate = 22050;
    private const int Bars = 8;

    private static readonly int[] Roots = [45, 41, 48, 43];

    private static readonly int[][] Chords =
    [
        [57, 60, 64],
        [57, 60, 65],
        [55, 60, 64],
        [55, 59, 62],
    ];

    // (beats, MIDI note) per bar, four beats each; the last bar leads back into the first.
    private static readonly (double Beats, int Note)[][] Melody =
    [
        [(1, 76), (0.5, 81), (0.5, 79), (1, 76), (0.5, 74), (0.5, 76)],
        [(1, 72), (0.5, 74), (0.5, 76), (1, 77), (0.5, 76), (0.5, 74)],
        [(1, 76), (0.5, 79), (0.5, 76), (1, 72), (0.5, 74), (0.5, 76)],
        [(1.5, 74), (0.5, 71), (1, 74), (1, 79)],
        [(1, 81), (0.5, 79), (0.5, 81), (1, 84), (0.5, 81), (0.5, 79)],
        [(1, 77), (0.5, 76), (0.5, 77), (1, 81), (0.5, 79), (0.5, 77)],
        [(0.5, 76), (0.5, 79), (1, 84), (0.5, 79), (0.5, 76), (1, 79)],
        [(1, 74), (0.5, 71), (0.5, 74), (1, 79), (1, 76)],
    ];

    private static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Saw,
        Envelope = new AdsrEnvelope(0.003, 0.12, 0.45, 0.03),
        CutoffHz = 260,
        CutoffEnvelopeHz = 1100,
        Resonance = 1.3,
        Gain = 0.30,
    };

    private static readonly Instrument Pad = new()
    {
        Waveform = Waveform.Saw,
        Envelope = new AdsrEnvelope(0.08, 0.8, 0.7, 0.25),
        DetuneCents = 9,
        CutoffHz = 900,
        Gain = 0.05,
    };

    private static readonly Instrument Lead = new()
    {
        Waveform = Waveform.SoftSquare,
        Envelope = new AdsrEnvelope(0.008, 0.25, 0.65, 0.06),
        CutoffHz = 1800,
        CutoffEnvelopeHz = 2200,
        VibratoCents = 18,
        VibratoDelay = 0.18,
        Gain = 0.14,
    };

    public static AudioClip Render(string name)
    {
        var grid = new BeatGrid(SampleRate, 140);
        SampleBuffer buffer = SeamlessLoop.CreateBuffer(grid, Bars, 4);
        var bass = new List<Note>();
        var pad = new List<Note>();
        var lead = new List<Note>();
        uint seed = 1;
        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * 4;
            int chord = bar % 4;
            for (int step = 0; step < 8; step++)
                bass.Add(grid.Note(at + step * 0.5, 0.5, Roots[chord] - 12 + (step % 2) * 12, step % 2 == 0 ? 1 : 0.75, gate: 0.8));
            foreach (int tone in Chords[chord]) pad.Add(grid.Note(at, 4, tone, 1, gate: 0.95));

            double beat = at;
            foreach ((double beats, int note) in Melody[bar])
            {
                lead.Add(grid.Note(beat, beats, note, 1, gate: 0.85));
                beat += beats;
            }

            for (int b = 0; b < 4; b++)
            {
                Percussion.Kick(buffer, grid.Seconds(at + b), 0.55);
                Percussion.HiHat(buffer, grid.Seconds(at + b + 0.5), 0.16, 0.035, seed++);
                Percussion.HiHat(buffer, grid.Seconds(at + b + 0.75), 0.06, 0.02, seed++);
                if (b % 2 == 1) Percussion.Snare(buffer, grid.Seconds(at + b), 0.32, seed++);
            }
        }
        // A short snare run at the end of the last bar pushes into the repeat.
        for (int i = 0; i < 3; i++) Percussion.Snare(buffer, grid.Seconds(Bars * 4 - 0.75 + i * 0.25), 0.14 + 0.04 * i, seed++);

        NoteSequencer.Render(buffer, Bass, bass.ToArray());
        NoteSequencer.Render(buffer, Pad, pad.ToArray());
        NoteSequencer.Render(buffer, Lead, lead.ToArray());
        Mixdown.MasterLoop(buffer, drive: 1.25);
        return buffer.ToClip(name);
    }
}
