namespace Kestrano.Game.Audio.Synth;

/// <summary>Equal-tempered pitch: MIDI note numbers (60 is middle C, 69 is A4 at 440 Hz) to frequencies.</summary>
public static class Pitch
{
    public static double FromMidi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Frequency ratio of a detune in cents (hundredths of a semitone).</summary>
    public static double CentsToRatio(double cents) => Math.Pow(2, cents / 1200.0);
}
