using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The answer effects. The correct "ding" is played up to 1.5× faster with the combo, so it sits in a register
/// that stays sweet a fifth higher; the wrong buzz is low, sour and brief so it never nags.
/// </summary>
internal static class AnswerEffects
{
    private const int SampleRate = 44100;

    private static readonly Partial[] DingPartials =
    [
        new(1, 1.0, 0.10),
        new(2, 0.32, 0.045),
        new(3, 0.12, 0.025),
        new(5.4, 0.05, 0.012),
    ];

    private static readonly Instrument Buzz = new()
    {
        Waveform = Waveform.SoftSquare,
        Envelope = new AdsrEnvelope(0.006, 0.12, 0.6, 0.08),
        DetuneCents = 38,
        CutoffHz = 900,
        CutoffEnvelopeHz = 700,
        ScoopCents = 300,
        ScoopTime = 0.06,
        Gain = 0.7,
    };

    private static readonly Instrument Pop = new()
    {
        Waveform = Waveform.Sine,
        Envelope = new AdsrEnvelope(0.002, 0.05, 0, 0.04),
        ScoopCents = -1200,
        ScoopTime = 0.018,
        Gain = 1.0,
    };

    public static AudioClip Correct(string name)
    {
        SampleBuffer buffer = SampleBuffer.OneShot(0.3, SampleRate);
        BellVoice.Render(buffer, 0, Pitch.FromMidi(84), 0.3, DingPartials, 1.0);
        Mixdown.MasterOneShot(buffer, fadeOut: 0.02);
        return buffer.ToClip(name);
    }

    public static AudioClip Wrong(string name)
    {
        SampleBuffer buffer = SampleBuffer.OneShot(0.3, SampleRate);
        NoteSequencer.Render(buffer, Buzz, [new Note(0, 0.2, Pitch.FromMidi(50))]);
        Percussion.Kick(buffer, 0, 0.6);
        Mixdown.MasterOneShot(buffer, fadeOut: 0.02);
        return buffer.ToClip(name);
    }

    /// <summary>A light rising "pop".</summary>
    public static AudioClip Pop3(string name)
    {
        SampleBuffer buffer = SampleBuffer.OneShot(0.15, SampleRate);
        NoteSequencer.Render(buffer, Pop, [new Note(0, 0.06, Pitch.FromMidi(81))]);
        Mixdown.MasterOneShot(buffer, fadeOut: 0.01);
        return buffer.ToClip(name);
    }
}
