/*
 * Checks how NoteSequencer places notes in a buffer: their timing and pitch, what happens past the
 * end, and echoes. Each test renders a sine instrument with a short envelope and measures
 * stretches of the result with WaveMeasure. Times in seconds become sample indexes by multiplying
 * by Rate.
 */
using Kestrano.Game.Audio.Synth;

namespace Kestrano.Game.Tests.Audio.Synth;

public sealed class NoteSequencerTests
{
    private const int Rate = 44100;

    private static readonly Instrument Plain = new()
    {
        Waveform = Waveform.Sine,
        Envelope = new AdsrEnvelope(0.005, 0.1, 0.8, 0.05),
    };

    [Fact]
    public void A_note_sounds_at_its_pitch_from_its_start_until_its_release_ends()
    {
        var buffer = SampleBuffer.OneShot(1.0, Rate);

        NoteSequencer.Render(buffer, Plain, [new Note(0.25, 0.5, 440)]);

        float[] s = buffer.Samples;
        Assert.All(s[..(int)(0.25 * Rate)], v => Assert.Equal(0, v));
        // The note starts at 0.25 s, is held for 0.5 s and releases for 0.05 s, so it ends at 0.8
        // s. The one extra sample leaves room for rounding.
        Assert.All(s[(int)(0.8 * Rate + 1)..], v => Assert.Equal(0, v));
        // Half a second of 440 Hz has 220 cycles, and two either way allow for the edges. The
        // window reaches into the release, where the tone still cycles while it fades.
        Assert.InRange(WaveMeasure.RisingZeroCrossings(s.AsSpan((int)(0.3 * Rate), Rate / 2)), 218, 222);
    }

    [Fact]
    public void A_note_that_runs_past_the_end_wraps_into_a_loop_but_is_cut_from_a_one_shot()
    {
        var loop = new SampleBuffer(Rate, Rate, wraps: true);
        var oneShot = new SampleBuffer(Rate, Rate, wraps: false);
        // Held until 1.2 s and released by 1.25 s in a buffer of one second, so the last quarter
        // second falls past the end.
        Note[] notes = [new Note(0.9, 0.3, 330)];

        NoteSequencer.Render(loop, Plain, notes);
        NoteSequencer.Render(oneShot, Plain, notes);

        Assert.True(WaveMeasure.Rms(loop.Samples.AsSpan(0, Rate / 10)) > 0.3);
        Assert.All(oneShot.Samples[..(Rate / 10)], v => Assert.Equal(0, v));
        // The wrapped part continues the wave, so the seam is an ordinary step.
        Assert.True(SeamlessLoop.SeamJump(loop.Samples) <= WaveMeasure.StepQuantile(loop.Samples.AsSpan((int)(0.9 * Rate)), 0.9));
    }

    [Fact]
    public void Echoes_repeat_each_note_quieter_after_the_delay()
    {
        var buffer = SampleBuffer.OneShot(1.0, Rate);
        // Each note with its release lasts 0.15 s, half the delay, so the echoes don't overlap and
        // can be measured apart.
        Instrument echoing = Plain with { EchoCount = 2, EchoDelay = 0.3, EchoFeedback = 0.5 };

        NoteSequencer.Render(buffer, echoing, [new Note(0, 0.1, 440)]);

        double first = WaveMeasure.Rms(buffer.Samples.AsSpan(0, 4000));
        double second = WaveMeasure.Rms(buffer.Samples.AsSpan((int)(0.3 * Rate), 4000));
        // Feedback multiplies from one echo to the next: the levels are 1, 0.5 and 0.25, so both
        // ratios are 0.5.
        double third = WaveMeasure.Rms(buffer.Samples.AsSpan((int)(0.6 * Rate), 4000));
        Assert.Equal(0.5, second / first, 0.02);
        Assert.Equal(0.5, third / second, 0.02);
    }
}
