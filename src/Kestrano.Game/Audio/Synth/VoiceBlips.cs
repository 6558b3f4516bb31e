using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The two announcer blips. There is no recorded speech: each is a short vowel glide with the loudness dips of
/// the consonants, so it reads as a voice calling out without saying words.
/// </summary>
internal static class VoiceBlips
{
    private const int SampleRate = 44100;
    private const double Length = 0.6;

    // o–a–i, falling: a settling "that's it".
    private static readonly VoiceKey[] EndLine =
    [
        new(0.00, Vowel.O, 250, 0),
        new(0.04, Vowel.O, 250, 1),
        new(0.15, Vowel.O, 242, 0.9),
        new(0.19, Vowel.U, 238, 0.5),
        new(0.24, Vowel.A, 234, 1),
        new(0.35, Vowel.A, 226, 0.9),
        new(0.39, Vowel.E, 218, 0.45),
        new(0.44, Vowel.I, 208, 0.9),
        new(0.54, Vowel.I, 188, 0.55),
        new(0.60, Vowel.I, 176, 0),
    ];

    // e, a short stop, then a rising-falling a: a bright "here it is".
    private static readonly VoiceKey[] ResultLine =
    [
        new(0.00, Vowel.E, 235, 0),
        new(0.04, Vowel.E, 242, 1),
        new(0.19, Vowel.E, 252, 0.85),
        new(0.24, Vowel.E, 256, 0),
        new(0.29, Vowel.A, 272, 0),
        new(0.33, Vowel.A, 276, 1),
        new(0.46, Vowel.A, 262, 0.85),
        new(0.60, Vowel.A, 220, 0),
    ];

    public static AudioClip End(string name) => Speak(name, EndLine);

    public static AudioClip Result(string name) => Speak(name, ResultLine);

    private static AudioClip Speak(string name, VoiceKey[] line)
    {
        SampleBuffer buffer = SampleBuffer.OneShot(Length, SampleRate);
        FormantVoice.Render(buffer, 0, line, 1.0);
        Mixdown.MasterOneShot(buffer);
        return buffer.ToClip(name);
    }
}
