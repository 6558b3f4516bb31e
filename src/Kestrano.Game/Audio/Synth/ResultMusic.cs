/*
 * Lays out four bars on a beat grid, gathering piano, bass and flute notes in lists while the hats
 * go straight into the buffer. The lists are then rendered on top and the mix is mastered as a
 * loop. Chords, Roots and Melody are all read by bar number, so each needs an entry for every bar.
 * The buffer wraps, so tails and echoes of the last bar sound in the first. Mastering comes last
 * because it scales the whole mix and may then rotate it.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The relaxed result loop: four lazy bars in C (Cmaj7, Am7, Dm7, G7) at 80 beats a minute, electric piano
/// on a syncopated comp, a round bass, a soft flute-like melody with an echo and a whisper of hat.
/// </summary>
internal static class ResultMusic
{
    private const int SampleRate = 22050;
    private const int Bars = 4;

    /// <summary>
    /// Voiced so that no voice moves more than three semitones from bar to bar, also from the last
    /// back to the first. The first chord has no C of its own; the bass supplies it.
    /// </summary>
    private static readonly int[][] Chords =
    [
        [52, 55, 59, 62],
        [52, 55, 57, 60],
        [53, 57, 60, 62],
        [53, 55, 59, 62],
    ];

    private static readonly int[] Roots = [36, 33, 38, 31];

    /// <summary>
    /// The lengths in each bar must add up to 4 beats. The position starts again at every bar line,
    /// so a longer bar would overlap the next and a shorter one leave a gap.
    /// </summary>
    private static readonly (double Beats, int Note)[][] Melody =
    [
        [(1.5, 76), (0.5, 74), (1, 72), (1, 67)],
        [(1.5, 69), (0.5, 72), (2, 76)],
        [(1.5, 77), (0.5, 76), (1, 74), (1, 69)],
        [(1, 71), (1, 74), (1.5, 79), (0.5, 77)],
    ];

    private static readonly Instrument ElectricPiano = new()
    {
        Waveform = Waveform.Sine,
        Envelope = new AdsrEnvelope(0.004, 0.9, 0.15, 0.3),
        FmRatio = 1,
        FmIndex = 1.4,
        FmDecay = 0.35,
        Gain = 0.075,
    };

    private static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Sine,
        Envelope = new AdsrEnvelope(0.015, 0.9, 0.6, 0.2),
        FmRatio = 2,
        FmIndex = 0.5,
        FmDecay = 0.2,
        Gain = 0.38,
    };

    private static readonly Instrument Flute = new()
    {
        Waveform = Waveform.Triangle,
        Envelope = new AdsrEnvelope(0.05, 0.6, 0.8, 0.25),
        CutoffHz = 2200,
        VibratoCents = 14,
        VibratoRate = 5,
        VibratoDelay = 0.35,
        Gain = 0.17,
        EchoCount = 2,
        EchoFeedback = 0.3,
    };

    public static AudioClip Render(string name)
    {
        var grid = new BeatGrid(SampleRate, 80);
        SampleBuffer buffer = SeamlessLoop.CreateBuffer(grid, Bars, 4);
        var piano = new List<Note>();
        var bass = new List<Note>();
        var flute = new List<Note>();
        // Every hat takes the next seed, 101 to 116, so hits differ from each other yet come out
        // the same on each render.
        uint seed = 101;
        for (int bar = 0; bar < Bars; bar++)
        {
            double at = bar * 4;
            foreach (int tone in Chords[bar])
            {
                piano.Add(grid.Note(at, 1.5, tone, 1));
                piano.Add(grid.Note(at + 2.5, 1.5, tone, 0.7));
            }
            bass.Add(grid.Note(at, 2, Roots[bar]));
            // Seven semitones up is the fifth of the root: 36 is followed by 43.
            bass.Add(grid.Note(at + 2, 2, Roots[bar] + 7, 0.8));

            double beat = at;
            foreach ((double beats, int note) in Melody[bar])
            {
                flute.Add(grid.Note(beat, beats, note, 1, gate: 0.92));
                beat += beats;
            }

            for (int step = 0; step < 4; step++)
                Percussion.HiHat(buffer, grid.Seconds(at + step + 0.5), 0.035, 0.03, seed++);
        }

        NoteSequencer.Render(buffer, ElectricPiano, piano.ToArray());
        NoteSequencer.Render(buffer, Bass, bass.ToArray());
        // The echo delay depends on the tempo, so it is filled in here: three quarters of a beat
        // is about 0.56 s.
        NoteSequencer.Render(buffer, Flute with { EchoDelay = grid.Seconds(0.75) }, flute.ToArray());
        // A drive of 1.0 lies above the limiter's threshold of 0.7, so the loudest peak is bent to
        // about 0.88.
        Mixdown.MasterLoop(buffer, drive: 1.0);
        return buffer.ToClip(name);
    }
}
